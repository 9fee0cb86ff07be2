/*
 * Plays the sounds and vibrations that answer touches and bubbles, and puts the slime back into
 * full-screen play. FindAudioSources has to fill the source fields first, then CaptureAudioBases
 * records the volume and pitch that the start and stop sounds are varied around. TouchFeedback and
 * PlayStopSound start those one-shots with random changes and raise a flag; SoundUpkeep sees when
 * they have ended and restores the recorded values. The move sound works differently: it is kept
 * running, and only its volume and position change, through UpdateMoveVolume and
 * MoveSoundFollowsFinger.
 */
using System.Collections;
using System.Numerics;
using Kestovar.SDK;
using Mossbud.App;
using Mossbud.Platform;

namespace Mossbud.Slime;

// Sound and vibration answering the fingers, and the return to free play.
public sealed partial class Slimer
{
    public AudioSource? audioSlimeMove;
    public AudioSource? audioSlimeStart;
    public AudioSource? audioSlimeStop;
    public AudioSource? audioBubble;
    public AudioSource? audioBubblePop;
    public AudioSource? audioDrip;
    public AudioSource? audioPour;
    public AudioClip? slimeMoveClip;

    public float audioSlimeStartVolume;
    public float audioSlimeStartPitch = 1f;
    public float audioSlimeStopVolume;
    public float audioSlimeStopPitch = 1f;
    public bool audioSlimeStartIsPlaying;
    public bool audioSlimeStopIsPlaying;
    /// <summary>
    /// The level UpdateMoveVolume steers toward; the move sound's actual volume lags behind it.
    /// </summary>
    public float targetSlimeMoveAudioVol;
    /// <summary>
    /// Travel since the last movement vibration, one total shared by all fingers.
    /// </summary>
    public float vibrationFingerDistance;

    void FindAudioSources()
    {
        // The sources are told apart only by their order on the object: move, start, stop.
        // Reordering them would swap the sounds. A missing source gives null, while a missing
        // object leaves the fields as they were.
        var finger = GameUtils.FindDeepChild(gameObject, "SlimeFingerAudio")?.GetComponents<AudioSource>();
        if (finger is not null)
        {
            audioSlimeMove = finger.Count > 0 ? finger[0] : null;
            audioSlimeStart = finger.Count > 1 ? finger[1] : null;
            audioSlimeStop = finger.Count > 2 ? finger[2] : null;
        }
        var fx = GameUtils.FindDeepChild(gameObject, "SlimeFxAudio")?.GetComponents<AudioSource>();
        if (fx is not null)
        {
            audioBubble = fx.Count > 0 ? fx[0] : null;
            audioBubblePop = fx.Count > 1 ? fx[1] : null;
            audioDrip = fx.Count > 2 ? fx[2] : null;
        }
        audioPour = GetComponent<AudioSource>();
        slimeMoveClip = audioSlimeMove?.Clip;
    }

    /// <summary>The one-shots' base volume and pitch, taken at every slime load.</summary>
    void CaptureAudioBases()
    {
        // Must not run while a one-shot is still playing at its varied volume and pitch, or those
        // would become the new base. Until the first capture the base volume is 0, so the
        // one-shots would be silent.
        if (audioSlimeStart is not null) { audioSlimeStartVolume = audioSlimeStart.Volume; audioSlimeStartPitch = audioSlimeStart.Pitch; }
        if (audioSlimeStop is not null) { audioSlimeStopVolume = audioSlimeStop.Volume; audioSlimeStopPitch = audioSlimeStop.Pitch; }
    }

    public void ResetAudioStart()
    {
        // Cleared before the null check, so the flag goes down even without a source.
        audioSlimeStartIsPlaying = false;
        if (audioSlimeStart is null) return;
        audioSlimeStart.Stop();
        audioSlimeStart.Volume = audioSlimeStartVolume;
        audioSlimeStart.Pitch = audioSlimeStartPitch;
    }

    public void ResetAudioStop()
    {
        audioSlimeStopIsPlaying = false;
        if (audioSlimeStop is null) return;
        audioSlimeStop.Stop();
        audioSlimeStop.Volume = audioSlimeStopVolume;
        audioSlimeStop.Pitch = audioSlimeStopPitch;
    }

    void SoundUpkeep()
    {
        if (audioSlimeMove is not null)
        {
            // After a clip change the source is stopped, which makes the check below start it
            // again with the new clip.
            if (audioSlimeMove.Clip != slimeMoveClip)
            {
                audioSlimeMove.Stop();
                slimeMoveClip = audioSlimeMove.Clip;
            }
            if (!audioSlimeMove.IsPlaying) audioSlimeMove.Play();
        }
        // The flag marks a play whose volume and pitch still need restoring, so the reset runs
        // once after each sound and not on every idle pass.
        if (audioSlimeStartIsPlaying && audioSlimeStart is { IsPlaying: false }) ResetAudioStart();
        if (audioSlimeStopIsPlaying && audioSlimeStop is { IsPlaying: false }) ResetAudioStop();
    }

    /// <summary>Sound and vibration for one touch on the slime; <paramref name="movement"/> is its travel this frame.</summary>
    void TouchFeedback(in SlimeTouch t, float movement, FingerData data)
    {
        if (t.Down)
        {
            targetSlimeMoveAudioVol = 1f;
            // Sets the volume directly, so a new touch is heard at once instead of climbing by
            // UpdateMoveVolume's steps.
            if (audioSlimeMove is not null) audioSlimeMove.Volume = 1f;
            data.averageLocalDelta = Vector3.Zero;
            // A start sound still playing is left to finish. A base volume of 0.5 plays between
            // 0.4 and 0.6, always varied from the recorded base so that the changes don't add up.
            if (isStartAudioPlaying && audioSlimeStart is { IsPlaying: false } start)
            {
                audioSlimeStartIsPlaying = true;
                start.Volume = audioSlimeStartVolume * GameRandom.Range(0.8f, 1.2f);
                start.Pitch = GameUtils.ClampAudioPitch(audioSlimeStartPitch * GameRandom.Range(0.85f, 1.15f));
                start.Play();
            }
            SlimeServices.Host.PlayVibration(vibrationStart);
        }
        else if (t.Up) SlimeServices.Host.PlayVibration(vibrationEnd);
        else
        {
            vibrationFingerDistance += movement;
            // With a limit of 1 and steps of 0.4, the third step reaches 1.2 and vibrates; the
            // surplus 0.2 is dropped by the reset to 0.
            if (vibrationFingerDistance > vibrationMoveDistance)
            {
                SlimeServices.Host.PlayVibration(vibrationMove);
                vibrationFingerDistance = 0f;
            }
        }
    }

    /// <summary>The finger-up sound, for the first vertex within reach of a lifted finger.</summary>
    void PlayStopSound()
    {
        // Further calls while the sound plays do nothing, so several vertices near one lifted
        // finger give one sound.
        if (audioSlimeStop is null || audioSlimeStop.IsPlaying) return;
        audioSlimeStopIsPlaying = true;
        audioSlimeStop.Volume = audioSlimeStopVolume * GameRandom.Range(0.8f, 1.2f);
        audioSlimeStop.Pitch = GameUtils.ClampAudioPitch(audioSlimeStopPitch * GameRandom.Range(0.85f, 1.15f));
        audioSlimeStop.Play();
    }

    void PlayBubbleStart(Vector3 world)
    {
        if (audioBubble is null || audioBubble.IsPlaying) return;
        var t = audioBubble.transform;
        // Only x and y follow the bubble; the source keeps its own depth.
        t.Position = new Vector3(world.X, world.Y, t.Position.Z);
        audioBubble.Pitch = GameUtils.ClampAudioPitch(GameRandom.Range(0.5f, 0.7f));
        audioBubble.Play();
    }

    void PlayBubblePop(Vector3 pos)
    {
        // Unlike PlayBubbleStart this doesn't test IsPlaying, so each pop calls Play even if the
        // last one is still sounding.
        if (audioBubblePop is null) return;
        var t = audioBubblePop.transform;
        t.Position = new Vector3(pos.X, pos.Y, t.Position.Z);
        audioBubblePop.Play();
    }

    /// <summary>The move sound's source drifts 30 % of the way toward the finger (its z stays).</summary>
    void MoveSoundFollowsFinger()
    {
        if (audioSlimeMove is null) return;
        var t = audioSlimeMove.transform;
        var src = t.Position;
        // Giving the target the source's own z makes the Lerp leave z alone. This writes to the
        // shared latestFingerPos; the distance search in CreateChildObjects reads only its x and
        // y.
        latestFingerPos.Z = src.Z;
        t.Position = Vector3.Lerp(src, latestFingerPos, 0.3f);
    }

    /// <summary>The move sound rises by 20 % of the gap a frame and falls at the slime's decay rate.</summary>
    void UpdateMoveVolume()
    {
        if (audioSlimeMove is null) return;
        float v = audioSlimeMove.Volume;
        // The rate is the share of the gap that remains: from 0 toward 1 the volume goes 0.2, then
        // 0.36. When falling, movementSoundDecayDuration is that share, so a value nearer 1 fades
        // more slowly.
        float rate = v < targetSlimeMoveAudioVol ? 0.8f : movementSoundDecayDuration;
        audioSlimeMove.Volume = targetSlimeMoveAudioVol + (v - targetSlimeMoveAudioVol) * rate;
    }

    /// <summary>Returns the slime to free play: full screen at the origin, 30 frames a second.</summary>
    public void InitPlayMode()
    {
        SlimeServices.Host.CrashlyticsLog("Init play mode");
        if (audioSlimeMove is not null)
        {
            // Must come before the position reset below, since it centres the sound on where the
            // slime is now.
            var t = audioSlimeMove.transform;
            var p = transform.Position;
            t.Position = new Vector3(p.X, p.Y, t.Position.Z);
        }
        transform.Position = Vector3.Zero;
        transform.LocalScale = Vector3.One;
        SetViewMode(SlimeViewMode.FullScreen);
        // UpdateMoveVolume and MoveSoundFollowsFinger take fixed steps without looking at elapsed
        // time, so the frame rate also decides how fast they act.
        Application.TargetFrameRate = 30;
        SlimeServices.Host.SetAnalyticsScreen("Play");
    }

    /// <summary>Waits two frames, then lowers the busy blocker once; callers raise it just before starting this.</summary>
    public IEnumerator DelayedHideBusyPanelCR()
    {
        // The coroutine has to be run to its end: the hide call is reached only on the third step,
        // and stopping earlier leaves the blocker up.
        yield return null;
        yield return null;
        SlimeServices.Host.BusyPanelHide();
    }
}
