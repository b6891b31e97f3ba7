using Dashvale.Engine.Diagnostics;
using Dashvale.Engine.Scene;

namespace Dashvale.Engine.Audio;

/// <summary>
/// An audio output on an object: a main voice started by <see cref="Play"/> and overlapping
/// one-shots started by <see cref="PlayOneShot"/>.
/// <para>
/// <see cref="isPlaying"/> runs on game time, the same headless and in a window, so rules such
/// as "play unless an effect is already playing" behave alike everywhere: a clip counts as
/// playing for <c>length / pitch</c> seconds of game time from its start (a looping main voice
/// until <see cref="Stop"/>). Stopped time (timeScale 0) therefore holds a clip "playing" while
/// the backend may go on sounding it in real time. One-shots count too: a source whose last
/// one-shot is still sounding is playing, because a one-shot effect is an effect playing.
/// </para>
/// <para>
/// <see cref="clip"/> and <see cref="loop"/> are read when Play starts; volume, pitch and mute
/// apply at once to everything still sounding. Stopping, disabling or destroying the source
/// silences all of it.
/// </para>
/// </summary>
public sealed class AudioSource : Component
{
    // The same slack the runtime gives delayed calls, so a 0.5 s clip ends on the frame that reaches 0.5 s.
    private const double EndSlack = 1e-6;

    // Pitch 0 would never end; negative (reversed) play is not supported.
    private const float MinPitch = 0.01f;

    private AudioSystem? system;
    private float volumeField = 1f;
    private float pitchField = 1f;
    private bool muteField;

    // Anything handed to the backend since the last stop, so Stop and level changes are only
    // forwarded when there is something to reach.
    private bool voicesStarted;
    private bool mainOn;
    private bool mainLoop;
    private double mainEnd;
    private double oneShotEnd = double.NegativeInfinity;

    /// <summary>The clip <see cref="Play"/> starts.</summary>
    public AudioClip? clip { get; set; }

    /// <summary>The main voice starts over at its end; read when Play starts.</summary>
    public bool loop { get; set; }

    /// <summary>Plays <see cref="clip"/> each time the source becomes enabled.</summary>
    public bool playOnAwake { get; set; }

    /// <summary>0 to 1.</summary>
    public float volume
    {
        get => volumeField;
        set
        {
            float v = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (v == volumeField)
            {
                return;
            }

            volumeField = v;
            LevelChanged();
        }
    }

    /// <summary>Playback speed and pitch together: 2 plays a clip an octave up in half the time.</summary>
    public float pitch
    {
        get => pitchField;
        set
        {
            float p = float.IsNaN(value) ? 1f : Math.Max(value, MinPitch);
            if (p == pitchField)
            {
                return;
            }

            // What is left of each voice now plays at the new speed.
            if (attachedTo != null)
            {
                double now = Now;
                double ratio = pitchField / (double)p;
                if (mainOn && !mainLoop && mainEnd > now)
                {
                    mainEnd = now + ((mainEnd - now) * ratio);
                }

                if (oneShotEnd > now)
                {
                    oneShotEnd = now + ((oneShotEnd - now) * ratio);
                }
            }

            pitchField = p;
            if (voicesStarted)
            {
                Sound.output.SetPitch(this, p);
            }
        }
    }

    /// <summary>Silent but still playing, as far as <see cref="isPlaying"/> goes.</summary>
    public bool mute
    {
        get => muteField;
        set
        {
            if (muteField == value)
            {
                return;
            }

            muteField = value;
            LevelChanged();
        }
    }

    /// <summary>The level the backend plays at: <see cref="volume"/>, or 0 while this source or the game is muted.</summary>
    public float effectiveVolume => muteField || Sound.mute ? 0f : volumeField;

    /// <summary>The main voice or a one-shot is still sounding, by game time.</summary>
    public bool isPlaying
    {
        get
        {
            if (!voicesStarted)
            {
                return false;
            }

            double now = Now;
            bool main = mainOn && (mainLoop || now + EndSlack < mainEnd);
            return main || now + EndSlack < oneShotEnd;
        }
    }

    private AudioSystem Sound => system ??= AudioSystem.Of(gameObject.runtime);

    private double Now => gameObject.runtime.time;

    /// <summary>Starts <see cref="clip"/> from its beginning on the main voice, replacing what it played.</summary>
    public void Play()
    {
        if (!CanPlay(clip, "Play"))
        {
            return;
        }

        var c = clip!;
        mainOn = true;
        mainLoop = loop;
        mainEnd = Now + (c.length / (double)pitchField);
        voicesStarted = true;
        Sound.output.Play(this, c, effectiveVolume, pitchField, mainLoop);
    }

    /// <summary>Plays a clip once over whatever the source plays, at its volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        if (!CanPlay(clip, "PlayOneShot"))
        {
            return;
        }

        double end = Now + (clip.length / (double)pitchField);
        if (end > oneShotEnd)
        {
            oneShotEnd = end;
        }

        voicesStarted = true;
        float scale = float.IsNaN(volumeScale) ? 0f : Math.Max(volumeScale, 0f);
        Sound.output.PlayOneShot(this, clip, scale, pitchField);
    }

    /// <summary>Silences the main voice and the one-shots.</summary>
    public void Stop()
    {
        if (!voicesStarted)
        {
            return;
        }

        voicesStarted = false;
        mainOn = false;
        oneShotEnd = double.NegativeInfinity;
        Sound.output.Stop(this);
    }

    protected override void OnEnable()
    {
        Sound.Add(this);
        if (playOnAwake && clip != null)
        {
            Play();
        }
    }

    protected override void OnDisable()
    {
        Stop();
        Sound.Remove(this);
    }

    internal void LevelChanged()
    {
        if (voicesStarted)
        {
            Sound.output.SetVolume(this, effectiveVolume);
        }
    }

    private bool CanPlay(AudioClip? c, string what)
    {
        if (c == null)
        {
            Debug.LogWarning(what + " on the audio source of " + name + " has no clip to play.");
            return false;
        }

        if (!isActiveAndEnabled)
        {
            Debug.LogWarning(what + " on the audio source of " + name + " was ignored: the source is disabled or inactive.");
            return false;
        }

        return true;
    }
}
