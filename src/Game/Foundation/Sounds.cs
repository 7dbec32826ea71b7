using System.Collections;
using Skelvane.Engine;

namespace Skelvane.Game.Foundation;

/// <summary>
/// The sound-effect player of a scene. <see cref="Play"/> is silent when no live player exists or a sound has no
/// clip. Pitch modes: 0 plain (on the plain source, one-shots overlap), 1 rising (each call 0.025 higher on the
/// pitched source, back to 1 after 0.3 s of game time without a call), 2 random (pitch in [0.94, 1.06]).
/// </summary>
public sealed class Sounds : Behaviour
{
    public const float RisingStep = 0.025f;
    public const float RisingResetDelay = 0.3f;
    public const float RandomPitchMin = 0.94f;
    public const float RandomPitchMax = 1.06f;

    public sealed class SoundDefinition
    {
        public SoundType type;
        public AudioClip? clip;

        public SoundDefinition() { }

        public SoundDefinition(SoundType type, AudioClip? clip)
        {
            this.type = type;
            this.clip = clip;
        }
    }

    private static readonly SceneStatic<Sounds?> InstanceSlot = new("Sounds.Instance");

    /// <summary>The last player created in the scene.</summary>
    public static Sounds? Instance { get => InstanceSlot.Value; private set => InstanceSlot.Value = value; }

    /// <summary>The clips, searched in order.</summary>
    public List<SoundDefinition> definitions = [];

    /// <summary>The plain source: the audio source on this object, taken at creation when not set.</summary>
    public AudioSource? audioSource;

    /// <summary>The pitched source for modes 1 and 2, set in the scene.</summary>
    public AudioSource? audioSourcePitch;

    private Coroutine? _pitchReset;
    private static readonly WaitForSeconds ResetWait = new(RisingResetDelay);

    protected override void Awake()
    {
        Instance = this;
        audioSource ??= GetComponent<AudioSource>();
    }

    /// <summary>Plays an effect once through the scene's player; nothing when there is none.</summary>
    public static void Play(SoundType type, int pitchMode = 0)
    {
        var s = Instance;
        if (s.IsAlive()) s!.PlayOneShot(type, pitchMode);
    }

    public void PlayOneShot(SoundType type, int pitchMode)
    {
        var clip = FindClip(type);
        if (clip == null) return;
        switch (pitchMode)
        {
            case 0:
                audioSource?.PlayOneShot(clip);
                break;
            case 1:
                if (audioSourcePitch == null) return;
                audioSourcePitch.Pitch += RisingStep;
                audioSourcePitch.PlayOneShot(clip);
                if (_pitchReset != null) StopCoroutine(_pitchReset);
                _pitchReset = StartCoroutine(ResetPitch());
                break;
            case 2:
                if (audioSourcePitch == null) return;
                audioSourcePitch.Pitch = GameRandom.Range(RandomPitchMin, RandomPitchMax);
                audioSourcePitch.PlayOneShot(clip);
                break;
        }
    }

    private AudioClip? FindClip(SoundType type)
    {
        var list = definitions;
        for (int i = 0; i < list.Count; i++)
            if (list[i] != null && list[i].type == type) return list[i].clip;
        return null;
    }

    private IEnumerator ResetPitch()
    {
        yield return ResetWait;
        if (audioSourcePitch != null) audioSourcePitch.Pitch = 1f;
        _pitchReset = null;
    }

    /// <summary>One clip per effect, named "Sfx/{effect}", for scenes that bring no list of their own.</summary>
    public void AddDefaultDefinitions()
    {
        foreach (var t in Enum.GetValues<SoundType>())
            if (t != SoundType.None) definitions.Add(new SoundDefinition(t, new AudioClip("Sfx/" + t)));
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }
}
