using System.Collections;
using System.Numerics;
using Mossbud.App;
using Mossbud.Creator;
using Mossbud.Platform;
using Mossbud.Slime;

namespace Mossbud.Quest;

// The stirs: every accepted pick is stirred into the live slime before the next step. Each stir
// loosens a few of the slime's physics settings and puts them back in its end step, which runs
// also when the routine is stopped (a routine's finally runs on stop).
public sealed partial class QuestManager
{
    public const string BUMP_SCALE = CreatorContent.BumpScale;

    bool IsModeActive => state != State.Inactive;
    bool StirManual => !StirAuto;
    static bool DebugSkip => GameUtils.isEditorLeftShift;

    // ---------------------------------------------------------------- the stir panel

    public void InitStirPanel(bool isActive, string titleObjName)
    {
        var panel = Find("StirSlimePanel");
        if (panel is null) return;
        panel.SetActive(isActive);
        if (GameUtils.FindDeepChild(panel.transform, "Titles") is { } titles)
            foreach (var t in titles.Children) t.gameObject.SetActive(StirManual && t.Name == titleObjName);
    }

    public void StirSliderInit()
    {
        if (StirSlider is null) return;
        StirSlider.gameObject.SetActive(StirManual);
        StirSlider.Reset(0);
    }

    void StirDemo(float delay)
    {
        if (StirManual) FingerPanel.Instance?.StirSample(delay);
    }

    // ---------------------------------------------------------------- the proto stir

    /// <summary>The base pours in from above and settles while the player stirs (or by itself).</summary>
    public IEnumerator CreateProtoWithAnimation(CreateElementProto proto, float duration, bool skipStir)
    {
        var s = slimer;
        if (s is null) yield break;
        yield return null;

        var data = CreateData.Instance;
        var level = currentLevelData;
        var color = proto.color;
        if (!level.HasProtoColorOptions && level.protoColorAnswer != ChallengeData.NONE
            && data is not null && data.allProtoColors.TryGetValue(level.protoColorAnswer, out var fixedColor))
            color = fixedColor.color;
        s.EnableSlimeGraphics();
        s.ChangeSlime(proto.name, new SlimeInitOverrides
        {
            textureOverrideColor = new SlimeOverride<Color>(SlimeOverrideMode.Store, color),
            playSoundOnStart = new SlimeOverride<bool>(SlimeOverrideMode.View, false),
        }, false);

        var material = s.SlimeMaterial;
        var tuning = s.OverrideTuning(TuningParts.Movement | TuningParts.Press | TuningParts.Surface);
        float refraction = tuning.Saved.RefractionLevel;
        float bump = material?.GetFloat(BUMP_SCALE, 0f) ?? 0f;
        float pitch = s.audioSlimeMove?.Pitch ?? 1f;
        float startPitch = pitch * (StirAuto ? 0.9f : 0.8f);
        var target = Vector3.Zero;
        var start = target + new Vector3(0f, 0f, 4.75f);
        bool finished = false;
        try
        {
            InitStirPanel(!skipStir, "TextProto");
            StirSliderInit();
            if (duration > 3f) StirDemo(1.5f);
            material?.SetFloat(BUMP_SCALE, 0f);
            if (s.audioSlimeMove is { } move) GameUtils.SetAudioPitch(move, startPitch);
            s.relativeMovementConstraint = 0.06f;
            s.isFixedDuringSwipe = false;
            s.physicsSpeed = 1f;
            s.refractionLevel = 1.2f;
            s.tightnessFactor = 1f;
            s.bubbleFrequency = 0f;
            transform.Position = start;

            for (int i = 0; i < 2 && IsModeActive; i++) yield return null;
            s.audioPour?.Play();
            float d = 0f;
            while (d < duration && IsModeActive)
            {
                if (skipStir || s.IsFingerActive || StirAuto) d += Time.DeltaTime;
                if (DebugSkip) d += 5f;
                float e = Math.Clamp(d / duration, 0f, 1f);
                s.refractionLevel = float.Lerp(1.2f, refraction, e);
                transform.Position = Vector3.Lerp(start, target, Math.Clamp(e * e * e, 0f, 1f));
                if (s.audioSlimeMove is { } m) GameUtils.SetAudioPitch(m, float.Lerp(startPitch, pitch, e));
                material?.SetFloat(BUMP_SCALE, float.Lerp(0f, bump, e));
                StirSlider?.Set(e);
                yield return null;
            }
            if (IsModeActive || StirManual)
            {
                StirSlider?.Finish();
                for (float t = 0f; t < SLIDER_DELAY && IsModeActive && !DebugSkip; t += Time.DeltaTime) yield return null;
            }
            finished = true;
        }
        finally
        {
            tuning.Dispose();
            if (s.audioSlimeMove is { } m) m.Pitch = pitch;
            material?.SetFloat(BUMP_SCALE, bump);
            transform.Position = target;
            InitStirPanel(false, "");
            s.DisableFingers();
        }
        if (finished && IsModeActive) ShowProtoColorsSelection();
    }

    // ---------------------------------------------------------------- the colour stirs

    /// <summary>The empty colour: a short pause, then the decorations.</summary>
    public IEnumerator CreateColorNoneCR()
    {
        for (float t = 0f; t < 0.5f && IsModeActive; t += Time.DeltaTime) yield return null;
        if (IsModeActive) ShowDecoSelection();
    }

    /// <summary>
    /// The colour drops in as a spot that the stirring spreads over the slime; once it covers the
    /// slime the new colour takes over and the spot fades.
    /// </summary>
    public IEnumerator CreateColorWithAnimation(Color color, float duration)
    {
        var s = slimer;
        if (s is null) yield break;
        var tuning = s.OverrideTuning(TuningParts.Movement);
        var renderer = s.myRenderer;
        ColorSpot? spot = null;
        bool finished = false;
        try
        {
            InitStirPanel(true, "TextColor");
            StirDemo(1.5f);

            // The new colour is made now and held back until the mixing is done.
            var texture = s.SlimeMaterial?.MainTexture as Texture2D;
            Color32[]? recoloured = null;
            if (texture is not null)
            {
                var old = texture.GetPixels32();
                s.ChangeSlimeColor(color);
                recoloured = texture.GetPixels32();
                texture.SetPixels32(old);
                texture.Apply();
            }
            // A base without a texture (a clear jelly) takes the colour as it is; its spot still mixes in.
            else s.ChangeSlimeColor(color);

            if (IsModeActive) yield return null;
            if (renderer is null || renderer.SharedMaterials.Length > 1)
            {
                Log.Warning("Expected material count is 1");
                ApplyHeldColor(texture, recoloured);
                finished = true;
                yield break;
            }

            // The spot on the slime, in the colour made deeper.
            spot = ColorSpot.PutOn(renderer, color);
            s.relativeMovementConstraint = 0.06f;
            s.isFixedDuringSwipe = false;
            s.physicsSpeed = MathF.Max(tuning.Saved.PhysicsSpeed, 0.38f);
            spot.PrimeParticles(colorParticles);

            // The drop.
            float d = 0f, part = duration * 0.5f;
            PushVertex(s, s.vi(s.xmid, s.ymid));
            ColorSpot.Drip(s, s.transform.Position);
            float dropTime = StirAuto ? 0.4f : 1f;
            while (d < dropTime && IsModeActive)
            {
                spot.Drop(d, dropTime);
                SlimeCreator.UpdateParticles(colorParticles);
                d += Time.DeltaTime;
                yield return null;
            }

            // The mix: a finger spreads the spot; without one it creeps on at 5 %.
            StirSliderInit();
            float total = 0f;
            d = 0f;
            while (d < part && IsModeActive)
            {
                float step = s.IsFingerActive || StirAuto ? Time.DeltaTime : 0.05f * Time.DeltaTime;
                if (DebugSkip) step += 5f;
                total += step;
                d += step;
                spot.Mix(d, part);
                SlimeCreator.UpdateParticles(colorParticles);
                StirSlider?.Set(total / duration);
                yield return null;
            }

            // The new colour under the spot, which fades while the stirring goes on.
            ApplyHeldColor(texture, recoloured);
            colorParticles?.Stop();
            d = 0f;
            while (d < part && IsModeActive)
            {
                if (s.IsFingerActive || StirAuto || DebugSkip)
                {
                    float step = DebugSkip ? 5f : Time.DeltaTime;
                    total += step;
                    d += step;
                }
                spot.Fade(d, part);
                StirSlider?.Set(total / duration);
                yield return null;
            }
            spot.TakeOff(renderer);
            spot = null;
            if (IsModeActive && StirManual)
            {
                StirSlider?.Finish();
                for (float t = 0f; t < SLIDER_DELAY && IsModeActive && !DebugSkip; t += Time.DeltaTime) yield return null;
            }
            finished = true;
        }
        finally
        {
            // Restored always, also after a cancel mid-stir: a loose slime with the spot left on
            // would make the next colour stir refuse to run.
            spot?.TakeOff(renderer);
            ColorSpot.PutAwayParticles(colorParticles);
            tuning.Dispose();
            InitStirPanel(false, "");
            if (IsModeActive) s.DisableFingers();
        }
        if (finished && IsModeActive) ShowDecoSelection();
    }

    static void ApplyHeldColor(Texture2D? texture, Color32[]? pixels)
    {
        if (texture is null || pixels is null) return;
        texture.SetPixels32(pixels);
        texture.Apply();
    }

    /// <summary>A push into the slime at a vertex (a drop landing).</summary>
    static void PushVertex(Slimer s, int v)
    {
        if (v < 0 || v >= s.vecData.Length) return;
        s.vecData[v].velocity.Z = 0.2f;
    }

    // ---------------------------------------------------------------- the decoration stir

    /// <summary>The decoration's pieces drop in one by one, where the player touches the slime (or by themselves).</summary>
    public IEnumerator CreateChildObjectsWithAnimation(string childname, int frames, bool autoColor, bool overrideSound)
    {
        var s = slimer;
        if (s is null) yield break;
        SetState(State.ChildrenStir);
        QuestChildrenColorPanel?.SetActive(false);
        InitStirPanel(true, "TextChildren");
        bool none = childname == ChallengeData.NONE;
        if (!none)
        {
            yield return null;
            var record = SlimeStorage.GetSlimeData(childname);
            if (autoColor) record.ApplyChildrenTemp(s);
            if (record.ChildCount > 0)
            {
                if (overrideSound) record.ApplyFingerAudio(s);
                SlimeCreator.ChangePhysicsSpeedByChild(s, record);
            }
        }

        var tuning = s.OverrideTuning(TuningParts.Movement | TuningParts.Press);
        bool finished = false;
        IEnumerator? placer = null;
        try
        {
            StirSliderInit();
            StirDemo(1.5f);
            if (autoColor) ApplyAutoColor();
            s.relativeMovementConstraint = 0.01f;
            s.fingerPressStrength = 0f;
            s.physicsSpeed = MathF.Max(tuning.Saved.PhysicsSpeed, 0.38f);
            s.isFixedDuringSwipe = false;

            placer = s.CreateChildObjects(frames, true);
            float lastDrip = 0f;
            int seen = 0;
            while (s.CurDeco is { childCount: > 0 })
            {
                if (!s.IsFingerActive && StirManual && !DebugSkip && IsModeActive)
                {
                    var touch = TouchOnSlime();
                    if (touch is null)
                    {
                        yield return null;
                        continue;
                    }
                    s.SetLatestFinger(touch);
                    for (int i = 0; i < frames / 40 + 1 && IsModeActive; i++)
                        if (!placer.MoveNext()) break;
                }
                if (!placer.MoveNext()) break;
                var pieces = s.CurChildren;
                if (pieces.Count > seen)
                {
                    var newest = pieces[^1];
                    if (s.audioDrip is { IsPlaying: false } && Time.TimeSinceStart - lastDrip > 1.2f)
                    {
                        lastDrip = Time.TimeSinceStart;
                        ColorSpot.Drip(s, s.transform.TransformPoint(newest.position), GameRandom.Range(0.8f, 1.2f));
                    }
                    PushVertex(s, newest.v);
                    seen = pieces.Count;
                }
                int count = s.ChildObjectCount;
                if (StirAuto || count > 0) StirSlider?.Set(count > 0 ? s.CurChildren.Count / (float)count : 1f);
                else StirDemo(1.5f);
                if (DebugSkip || !IsModeActive) continue;
                yield return null;
            }
            if (s.CurDeco is { childCount: > 0 } && IsModeActive)
            {
                StirSlider?.Finish();
                for (float t = 0f; t < SLIDER_DELAY && IsModeActive && !DebugSkip; t += Time.DeltaTime) yield return null;
            }
            finished = true;
        }
        finally
        {
            (placer as IDisposable)?.Dispose();
            tuning.Dispose();
            InitStirPanel(false, "");
            s.DisableFingers();
        }
        if (!finished || !IsModeActive) yield break;
        if (s.CurDeco is not null && s.currentDecoIndex <= 0)
        {
            s.currentDecoIndex = 1;
            ShowDecoSelection();
        }
        else ShowSummary();
    }

    /// <summary>A touch that is down on the slime now, or none.</summary>
    static Finger? TouchOnSlime()
    {
        foreach (var f in Input.Fingers)
            if (f.Set && Slimer.IsTouchingSlime(f)) return f;
        return null;
    }

    // ---------------------------------------------------------------- colours and hints

    /// <summary>
    /// A decoration that follows the body colour: its first material takes the body's hue, the
    /// others keep their hue distance to it; saturation and value shift with the body's.
    /// </summary>
    public void ApplyAutoColor()
    {
        var s = slimer;
        if (s?.CurDeco?.childMaterials is not { Length: > 0 } materials || materials[0] is not { } first) return;
        GameUtils.RGBToHSV(s.textureOverrideColor, out float bodyH, out float bodyS, out float bodyV);
        GameUtils.RGBToHSV(first.Color, out float h0, out _, out _);
        foreach (var m in materials)
        {
            if (m is null) continue;
            var c = m.Color;
            GameUtils.RGBToHSV(c, out float h, out float sat, out float v);
            // The remainder keeps the sign; the colour conversion takes the hue round the circle.
            float hue = (h - h0 + bodyH) % 1f;
            var rgb = Slimer.HsvToRgb(hue, Math.Clamp(sat + 2f * bodyS - 1f, 0f, 1f), Math.Clamp(v + 2f * bodyV - 1f, 0f, 1f));
            m.Color = rgb.WithAlpha(c.A);
        }
    }

    /// <summary>On finger release during a manual stir: the stirring demo again after 4 s.</summary>
    public void OnFingerUp()
    {
        if (state is State.ProtoStir or State.ColorStir or State.ChildrenStir && StirManual) FingerPanel.Instance?.StirSample(4f);
    }

    /// <summary>The slime's default move volume: 0.7 during an automatic stir, else 0.</summary>
    public float GetDefSlimeMoveAudio() => state is State.ProtoStir or State.ColorStir or State.ChildrenStir && StirAuto ? 0.7f : 0f;
}
