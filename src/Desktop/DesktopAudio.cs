/*
 * Plays the game's sound effects from samples computed at start-up. Init checks that a device is
 * likely, opens it, then has Synth.Make compute float samples for each name in SoundNames, which
 * Load turns into a 16-bit raylib sound with several voices. PlayOneShot finds a clip by name and
 * plays its next voice in turn. Until Init succeeds, the _device flag stays false and both
 * PlayOneShot and Dispose return at once.
 */
using Raylib_cs;
using Skelvane.Engine;

namespace Skelvane.Desktop;

/// <summary>
/// One-shot sounds on the window's audio device: the game's effects are synthesised at start-up and played
/// with pitch through a few voices each. Without a device (as under Xvfb) the game stays silent.
/// </summary>
internal sealed unsafe class DesktopAudio : IAudioBackend, IDisposable
{
    private const int Rate = 22050;
    private const int Voices = 4;
    /// <summary>
    /// Keyed by bare sound name from Load, and also by the full clip names PlayOneShot learns, so
    /// several keys can share one entry.
    /// </summary>
    private readonly Dictionary<string, (Sound main, Sound[] voices)> _sounds = new(StringComparer.Ordinal);
    /// <summary>
    /// Index of the voice to use next, counted separately for each requested clip name.
    /// </summary>
    private readonly Dictionary<string, int> _next = new(StringComparer.Ordinal);
    private bool _device;

    /// <summary>Opens the device; false (and a log line) when there is none.</summary>
    public bool Init()
    {
        if (!DeviceLikely())
        {
            Log.Info("[AUDIO] No audio device; sounds are off.");
            return false;
        }
        try
        {
            Raylib.InitAudioDevice();
            _device = Raylib.IsAudioDeviceReady();
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // A missing native library or entry point counts as having no device, so the game runs
            // on silently.
            _device = false;
        }
        if (!_device)
        {
            Log.Info("[AUDIO] No audio device; sounds are off.");
            return false;
        }
        // Loading has to wait until the device is ready, because Load creates raylib sounds on it.
        foreach (var name in SoundNames) Load(name, Synth.Make(name, Rate));
        Log.Info($"[AUDIO] {_sounds.Count} sounds ready.");
        return true;
    }

    // on Linux, opening the device without any sound hardware or server only prints driver errors
    private static bool DeviceLikely()
    {
        if (!OperatingSystem.IsLinux()) return true;
        if (Environment.GetEnvironmentVariable("PULSE_SERVER") is { Length: > 0 }) return true;
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtime) && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0"))))
            return true;
        try
        {
            // The directory alone proves nothing; only a pcm* entry counts as a sound device.
            // Failing to read it counts as none.
            return Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd", "pcm*").Any();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>
    /// Names without a case in Synth.Make, such as "RopeMove", get its default tone. "Click" must
    /// stay here, as PlayOneShot falls back to it.
    /// </summary>
    public static readonly string[] SoundNames =
    [
        "Fail", "Complete", "Click", "UI", "Drop", "Gate", "Confetti", "KeyPick", "Unlock", "WrongMove", "Fuse", "Explosion",
        "IceBreak", "Ice1", "Ice2", "Ice3", "CoinAdded", "LifeAdded", "FreezeStart", "FreezeEnd", "MetalClick", "LockChainBreak",
        "CrateHit", "CrateBreak", "RopeCut", "RopeMove", "PoleDisappear", "HiddenBrickReveal", "ClockTick", "PreBoosterExtraTime",
        "ConsecutiveWinBag", "PreBoosterRaygunFire", "PreBoosterUFO", "BarricadeShrink", "PlugIn",
    ];

    private void Load(string name, float[] samples)
    {
        var pcm = (short*)Raylib.MemAlloc((uint)(samples.Length * 2));
        // Scales 1.0 to 32000 and clamps the rest: a noise sample of 1.5 would give 48000 and is
        // held at 32767 instead of wrapping to a negative value.
        for (int i = 0; i < samples.Length; i++) pcm[i] = (short)Math.Clamp((int)(samples[i] * 32000f), short.MinValue, short.MaxValue);
        var wave = new Wave { SampleCount = (uint)samples.Length, SampleRate = Rate, SampleSize = 16, Channels = 1, Data = pcm };
        var sound = Raylib.LoadSoundFromWave(wave);
        // LoadSoundFromWave has made its own copy of the samples, so the native buffer can be
        // released here.
        Raylib.MemFree(pcm);
        var voices = new Sound[Voices];
        voices[0] = sound;
        // Aliases share the sample data of voice 0 but keep their own position, volume and pitch,
        // which lets one effect overlap itself.
        for (int i = 1; i < Voices; i++) voices[i] = Raylib.LoadSoundAlias(sound);
        _sounds[name] = (sound, voices);
        _next[name] = 0;
    }

    public void PlayOneShot(AudioClip clip, float volume, float pitch)
    {
        if (!_device) return;
        if (!_sounds.TryGetValue(clip.Name, out var s))
        {
            // the game names clips by folder ("Sfx/Drop"); learn each such name once
            var key = clip.Name[(clip.Name.LastIndexOf('/') + 1)..];
            // "Sfx/Drop" is cut to "Drop"; a name without a slash stays whole, since LastIndexOf
            // gives -1. An unknown name plays "Click", and nothing plays if that is missing too.
            if (!_sounds.TryGetValue(key, out s) && !_sounds.TryGetValue("Click", out s)) return;
            _sounds[clip.Name] = s;
        }
        int k = _next.TryGetValue(clip.Name, out var n) ? n : 0;
        // Voices go round 0, 1, 2, 3, 0, so a fifth quick play restarts the first voice and cuts
        // off what it was still playing.
        _next[clip.Name] = (k + 1) % Voices;
        var v = s.voices[k];
        // A voice keeps its settings from the last play, so volume and pitch are set before each
        // one.
        Raylib.SetSoundVolume(v, Math.Clamp(volume, 0f, 1f));
        Raylib.SetSoundPitch(v, Math.Clamp(pitch, 0.25f, 4f));
        Raylib.PlaySound(v);
    }

    public void Dispose()
    {
        if (!_device) return;
        foreach (var (main, voices) in _sounds.Values)
        {
            for (int i = 1; i < voices.Length; i++) Raylib.UnloadSoundAlias(voices[i]);
            Raylib.UnloadSound(main);
        }
        _sounds.Clear();
        Raylib.CloseAudioDevice();
        _device = false;
    }
}

/// <summary>Small synthesised effects: tones with pitch sweeps, noise bursts and envelopes.</summary>
internal static class Synth
{
    public static float[] Make(string name, int rate)
    {
        // The mask clears the sign bit to give a non-negative seed. .NET string hashes vary
        // between processes, so noise effects differ slightly from run to run.
        var rng = new Random(name.GetHashCode(StringComparison.Ordinal) & 0x7FFFFFFF);
        return name switch
        {
            "Click" or "UI" => Tone(rate, 0.06f, 1400f, 900f, Wave.Sine, 0.5f, rng),
            "MetalClick" => Tone(rate, 0.08f, 2600f, 2200f, Wave.Square, 0.25f, rng),
            "Drop" or "Gate" => Tone(rate, 0.14f, 420f, 180f, Wave.Sine, 0.7f, rng),
            "WrongMove" or "Fail" => Tone(rate, 0.35f, 300f, 140f, Wave.Square, 0.3f, rng),
            "Complete" => Arp(rate, [523f, 659f, 784f, 1046f], 0.11f, rng),
            "CoinAdded" => Arp(rate, [988f, 1318f], 0.07f, rng),
            "LifeAdded" or "KeyPick" => Arp(rate, [660f, 880f, 1100f], 0.07f, rng),
            "Unlock" or "PlugIn" => Arp(rate, [440f, 880f], 0.08f, rng),
            "Confetti" or "ConsecutiveWinBag" => Noise(rate, 0.4f, 0.5f, 3000f, rng),
            "Fuse" => Noise(rate, 0.6f, 0.25f, 5000f, rng),
            "Explosion" or "CrateBreak" or "LockChainBreak" => Noise(rate, 0.7f, 0.9f, 600f, rng),
            "IceBreak" or "Ice1" or "Ice2" or "Ice3" => Noise(rate, 0.25f, 0.6f, 7000f, rng),
            "CrateHit" or "RopeCut" => Noise(rate, 0.12f, 0.7f, 1500f, rng),
            "ClockTick" => Tone(rate, 0.04f, 2000f, 2000f, Wave.Square, 0.2f, rng),
            "FreezeStart" or "PreBoosterExtraTime" => Tone(rate, 0.4f, 600f, 1600f, Wave.Sine, 0.5f, rng),
            "FreezeEnd" => Tone(rate, 0.4f, 1600f, 600f, Wave.Sine, 0.5f, rng),
            "PreBoosterRaygunFire" or "PreBoosterUFO" => Tone(rate, 0.5f, 1800f, 300f, Wave.Saw, 0.3f, rng),
            _ => Tone(rate, 0.12f, 700f, 500f, Wave.Sine, 0.5f, rng),
        };
    }

    /// <summary>
    /// Separate from raylib's Wave struct, which DesktopAudio.Load fills.
    /// </summary>
    private enum Wave { Sine, Square, Saw }

    private static float[] Tone(int rate, float seconds, float f0, float f1, Wave w, float gain, Random rng)
    {
        var s = new float[(int)(rate * seconds)];
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)s.Length;
            float f = f0 + (f1 - f0) * t;
            // Phase is summed in cycles rather than computed as f * time, so the pitch can sweep
            // without jumps in the waveform.
            phase += f / rate;
            float x = w switch
            {
                Wave.Square => MathF.Sign(MathF.Sin((float)(phase * Math.Tau))),
                Wave.Saw => (float)(phase % 1.0) * 2f - 1f,
                _ => MathF.Sin((float)(phase * Math.Tau)),
            };
            // The envelope climbs to nearly full level over the first 2.5% of the sound, then
            // falls with (1 - t) squared, to a quarter at the midpoint; starting from zero avoids
            // a click.
            s[i] = x * gain * Envelope(t);
        }
        _ = rng;
        return s;
    }

    private static float[] Arp(int rate, float[] notes, float each, Random rng)
    {
        var all = new List<float>();
        // Equal start and end frequencies hold the pitch steady. Each note has its own envelope,
        // so notes are struck separately: four of 0.11 s make about 0.44 s.
        foreach (var n in notes) all.AddRange(Tone(rate, each, n, n, Wave.Sine, 0.5f, rng));
        return all.ToArray();
    }

    private static float[] Noise(int rate, float seconds, float gain, float cutoff, Random rng)
    {
        var s = new float[(int)(rate * seconds)];
        // Smoothing factor of a one-pole low-pass filter. A cutoff of 600 at 22050 Hz gives about
        // 0.17, a dull rumble; 7000 gives 1.99, capped at 1, which leaves the noise unfiltered.
        // Above 1 the filter would overshoot.
        float k = MathF.Min(1f, cutoff / rate * 6.28f), y = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)s.Length;
            y += k * ((float)rng.NextDouble() * 2f - 1f - y);
            s[i] = y * gain * 2f * Envelope(t);
        }
        return s;
    }

    // quick attack, smooth decay
    private static float Envelope(float t) => MathF.Min(1f, t * 40f) * MathF.Pow(1f - t, 2f);
}
