using Dashvale.Engine.Diagnostics;
using Dashvale.Engine.Scene;

namespace Dashvale.Engine.Audio;

/// <summary>
/// An audio output on an object: a main voice started by <see cref="Play"/> and overlapping
/// one-shots started by <see cref="PlayOneShot"/>. Each start is a voice of its own, numbered
/// for the backend, and the source keeps every voice that may still sound within reach, so
/// volume, pitch and mute reach them all.
/// <para>
/// <see cref="isPlaying"/> runs on game time, the same headless and in a window, so rules such
/// as "play unless an effect is already playing" behave alike everywhere: a clip counts as
/// playing for <c>length / pitch</c> seconds of game time from its start (a looping main voice
/// until <see cref="Stop"/>). Stopped time (timeScale 0) therefore holds a clip "playing" while
/// the backend may go on sounding it in real time. One-shots count too: a source whose last
/// one-shot is still sounding is playing, because a one-shot effect is an effect playing.
/// </para>
/// <para>
/// <see cref="clip"/> and <see cref="loop"/> are read when Play starts; volume, pitch, mute and
/// <see cref="group"/> apply at once to everything still sounding, one-shots included (a one-shot
/// keeps its own volume scale on top). The level of the source's group (music or effects, see
/// <see cref="AudioSystem"/>) scales its volume. Stopping, disabling or destroying the source silences all of it.
/// </para>
/// </summary>
public sealed class AudioSource : Component
{
    // The same slack the runtime gives delayed calls, so a 0.5 s clip ends on the frame that reaches 0.5 s.
    private const double EndSlack = 1e-6;

    // The device plays a little behind the game clock (its buffer, a slow frame), so a voice
    // stays within reach of level changes and Stop for a moment after its game-time end.
    private const double ReachSlack = 0.25;

    // Pitch 0 would never end; negative (reversed) play is not supported.
    private const float MinPitch = 0.01f;

    // The one-shots that may still sound, oldest first; pruned as they fall out of reach.
    private readonly List<OneShot> oneShots = [];

    private AudioSystem? system;
    private float volumeField = 1f;
    private float pitchField = 1f;
    private bool muteField;
    private AudioGroup groupField;

    // 0 when there is no main voice.
    private int mainVoice;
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

            if (attachedTo == null)
            {
                pitchField = p;
                return;
            }

            // What is left of each voice now plays at the new speed.
            double now = Now;
            double ratio = pitchField / (double)p;
            pitchField = p;
            PruneOneShots(now);
            var output = Sound.output;
            if (MainInReach(now))
            {
                if (!mainLoop && mainEnd > now)
                {
                    mainEnd = now + ((mainEnd - now) * ratio);
                }

                output.SetPitch(mainVoice, p);
            }

            oneShotEnd = double.NegativeInfinity;
            for (int i = 0; i < oneShots.Count; i++)
            {
                var shot = oneShots[i];
                if (shot.end > now)
                {
                    shot.end = now + ((shot.end - now) * ratio);
                    oneShots[i] = shot;
                }

                oneShotEnd = Math.Max(oneShotEnd, shot.end);
                output.SetPitch(shot.voice, p);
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

    /// <summary>Music or effects: which of the game's two levels scales this source.</summary>
    public AudioGroup group
    {
        get => groupField;
        set
        {
            if (groupField == value)
            {
                return;
            }

            groupField = value;
            LevelChanged();
        }
    }

    /// <summary>
    /// The level the backend plays at: <see cref="volume"/> times the level of its <see cref="group"/>,
    /// or 0 while this source or the game is muted. Before the source is on an object, its own volume.
    /// </summary>
    public float effectiveVolume
    {
        get
        {
            if (muteField)
            {
                return 0f;
            }

            if (attachedTo == null)
            {
                return volumeField;
            }

            var sound = Sound;
            return sound.mute ? 0f : volumeField * sound.Level(groupField);
        }
    }

    /// <summary>The main voice or a one-shot is still sounding, by game time.</summary>
    public bool isPlaying
    {
        get
        {
            if (attachedTo == null)
            {
                return false;
            }

            double now = Now;
            bool main = mainVoice != 0 && (mainLoop || now + EndSlack < mainEnd);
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
        var output = Sound.output;
        double now = Now;
        if (MainInReach(now))
        {
            output.Stop(mainVoice);
        }

        mainVoice = Sound.NextVoice();
        mainLoop = loop;
        mainEnd = now + (c.length / (double)pitchField);
        output.Play(this, mainVoice, c, effectiveVolume, pitchField, mainLoop);
    }

    /// <summary>Plays a clip once over whatever the source plays, at its volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        if (!CanPlay(clip, "PlayOneShot"))
        {
            return;
        }

        double now = Now;
        PruneOneShots(now);
        double end = now + (clip.length / (double)pitchField);
        oneShotEnd = Math.Max(oneShotEnd, end);
        float scale = float.IsNaN(volumeScale) ? 0f : Math.Max(volumeScale, 0f);
        var shot = new OneShot { voice = Sound.NextVoice(), scale = scale, end = end };
        oneShots.Add(shot);
        Sound.output.PlayOneShot(this, shot.voice, clip, effectiveVolume * scale, pitchField);
    }

    /// <summary>Silences the main voice and the one-shots.</summary>
    public void Stop()
    {
        if (attachedTo == null)
        {
            return;
        }

        double now = Now;
        var output = Sound.output;
        if (MainInReach(now))
        {
            output.Stop(mainVoice);
        }

        for (int i = 0; i < oneShots.Count; i++)
        {
            if (InReach(oneShots[i].end, now))
            {
                output.Stop(oneShots[i].voice);
            }
        }

        mainVoice = 0;
        oneShots.Clear();
        oneShotEnd = double.NegativeInfinity;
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

    /// <summary>Sends the level to every voice that may still sound.</summary>
    internal void LevelChanged()
    {
        if (attachedTo == null)
        {
            return;
        }

        double now = Now;
        PruneOneShots(now);
        float level = effectiveVolume;
        var output = Sound.output;
        if (MainInReach(now))
        {
            output.SetVolume(mainVoice, level);
        }

        for (int i = 0; i < oneShots.Count; i++)
        {
            output.SetVolume(oneShots[i].voice, level * oneShots[i].scale);
        }
    }

    private static bool InReach(double end, double now) => now < end + ReachSlack;

    private bool MainInReach(double now) => mainVoice != 0 && (mainLoop || InReach(mainEnd, now));

    // Drops the one-shots that are over, keeping the order of the rest; no allocation.
    private void PruneOneShots(double now)
    {
        int kept = 0;
        for (int i = 0; i < oneShots.Count; i++)
        {
            if (InReach(oneShots[i].end, now))
            {
                oneShots[kept++] = oneShots[i];
            }
        }

        oneShots.RemoveRange(kept, oneShots.Count - kept);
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

    private struct OneShot
    {
        public int voice;
        public float scale;
        public double end;
    }
}
