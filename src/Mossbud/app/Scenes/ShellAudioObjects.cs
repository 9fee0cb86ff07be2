/*
 * Creates one "Managers" object whose children play sound, music and effects, handing each audio
 * component its prepared data as it is added.
 */
using Mossbud.App;
using Mossbud.Platform;

namespace Mossbud.App;

/// <summary>The main scene's sound, music and effect managers.</summary>
public static class ShellAudioObjects
{
    public static GameObject Build()
    {
        var root = new GameObject("Managers");
        var audio = root.AddChild("AudioManager");
        audio.AddComponent<AudioManager>(SoundBank.ApplyPrepared);
        root.AddChild("MusicManager").AddComponent<MusicManager>(m =>
        {
            m.tracks = MusicBank.Compose();
            m.startWithClip = MusicBank.MainTrack;
        });
        // Registered before the VFXManager is added, so the templates are already in the world's
        // resources when it starts.
        VfxTemplates.Register(World.Current.Resources);
        root.AddChild("VFXManager").AddComponent<VFXManager>();
        return root;
    }
}
