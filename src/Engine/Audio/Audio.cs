namespace Skelvane.Engine;

/// <summary>A sound by name; the desktop backend maps names to loaded (or synthesised) sounds.</summary>
public sealed class AudioClip(string name)
{
    public string Name { get; } = name;
    public override string ToString() => $"AudioClip({Name})";
}

/// <summary>What plays sounds: the desktop's audio device, a silent stand-in, or a test's recorder.</summary>
public interface IAudioBackend
{
    void PlayOneShot(AudioClip clip, float volume, float pitch);
}

public static class Audio
{
    private static float _master = 1f;

    /// <summary>The active backend; null means silence (no device).</summary>
    public static IAudioBackend? Backend { get; set; }

    /// <summary>0..1; the settings' sound switch sets it to 0 or 1.</summary>
    public static float MasterVolume
    {
        get => _master;
        set => _master = Mathf.Clamp01(value);
    }

    static Audio()
    {
        GameHost.Resetting += () => { Backend = null; _master = 1f; };
    }

    public static void PlayOneShot(AudioClip? clip, float volume = 1f, float pitch = 1f)
    {
        if (clip == null || Backend == null || _master <= 0f) return;
        try { Backend.PlayOneShot(clip, volume * _master, pitch); }
        catch (Exception ex) { Log.Warning($"[AUDIO] {clip.Name} could not be played: {ex.Message}"); }
    }
}

/// <summary>A sound emitter on an object: a clip, volume and pitch; one-shot playback.</summary>
public class AudioSource : Behaviour
{
    public AudioClip? Clip { get; set; }
    public float Volume { get; set; } = 1f;
    public float Pitch { get; set; } = 1f;
    public bool Mute { get; set; }

    public void Play() => PlayOneShot(Clip);

    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (Mute || clip == null) return;
        Audio.PlayOneShot(clip, Volume * volumeScale, Pitch);
    }
}
