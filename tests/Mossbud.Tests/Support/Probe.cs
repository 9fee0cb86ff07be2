/*
 * Records the lifecycle callbacks that reach a component, in two ways. Each instance counts its
 * own calls and keeps its pause flags, while the static Journal, shared by all instances, keeps
 * the order of callbacks across objects as "Name.Callback". Updates, pauses and quits stay out of
 * Journal. Its entries outlive a single probe, so a test that compares the whole list has to start
 * from a cleared one.
 */
using System.Collections;
using Mossbud.Platform;

namespace Mossbud.Tests.Support;

/// <summary>A component that records its callbacks, for lifecycle tests.</summary>
public class Probe : Component
{
    public static readonly List<string> Journal = new();
    public int awake, enable, disable, start, update, destroy;
    public readonly List<bool> pauses = new();
    public int quits;

    protected override void Awake() { awake++; Journal.Add($"{Name}.Awake"); }
    protected override void OnEnable() { enable++; Journal.Add($"{Name}.OnEnable"); }
    protected override void Start() { start++; Journal.Add($"{Name}.Start"); }
    protected override void Update() => update++;
    protected override void OnDisable() { disable++; Journal.Add($"{Name}.OnDisable"); }
    protected override void OnDestroy() { destroy++; Journal.Add($"{Name}.OnDestroy"); }
    protected override void OnApplicationPause(bool paused) => pauses.Add(paused);
    protected override void OnApplicationQuit() => quits++;

    /// <summary>A routine that counts frames until stopped, then records its finally block.</summary>
    public IEnumerator CountForever(List<string> log)
    {
        try
        {
            // This loop has no exit of its own, so "finally" is logged only when the enumerator is
            // disposed.
            while (true) { log.Add("tick"); yield return null; }
        }
        finally
        {
            log.Add("finally");
        }
    }
}
