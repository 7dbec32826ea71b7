/*
 * Runs Sounds against a backend that records each one-shot with its clip, volume and pitch. The
 * constructor wires the component on an inactive object, then activates it and steps once, so its
 * sources and definitions are in place before it wakes. Tests call the static Play with a mode (0
 * plain, 1 rising, 2 random) and compare the record with the pitch left on the source.
 */
using Skelvane.Engine;
using Skelvane.Game.Foundation;

namespace Skelvane.Game.Tests.Foundation;

public sealed class RecordingAudio : IAudioBackend
{
    public readonly List<(string clip, float volume, float pitch)> Played = [];

    public void PlayOneShot(AudioClip clip, float volume, float pitch) => Played.Add((clip.Name, volume, pitch));
}

public class SoundsTests : FoundationFixture
{
    private readonly RecordingAudio _audio = new();
    private readonly Sounds _sounds;

    public SoundsTests()
    {
        Audio.Backend = _audio;
        var go = new GameObject("Sounds");
        go.SetActive(false);
        go.AddComponent<AudioSource>();
        var pitched = new GameObject("Pitched", go.Transform).AddComponent<AudioSource>();
        _sounds = go.AddComponent<Sounds>();
        _sounds.audioSourcePitch = pitched;
        _sounds.definitions.Add(new Sounds.SoundDefinition(SoundType.KeyPick, new AudioClip("key")));
        _sounds.definitions.Add(new Sounds.SoundDefinition(SoundType.UI, new AudioClip("ui")));
        // A second clip for the same type, there to show that lookup stops at the first
        // definition.
        _sounds.definitions.Add(new Sounds.SoundDefinition(SoundType.UI, new AudioClip("ui-second")));
        go.SetActive(true);
        Host.Step(0.016f);
    }

    [Fact]
    public void PlainModeUsesThePlainSourceAndTheFirstDefinition()
    {
        // The test never assigns audioSource; Sounds filled it in by itself.
        Assert.NotNull(_sounds.audioSource);
        Sounds.Play(SoundType.UI, 0);
        // Leaving out the mode gives the same result as mode 0.
        Sounds.Play(SoundType.UI);
        Assert.Equal([("ui", 1f, 1f), ("ui", 1f, 1f)], _audio.Played);
    }

    [Fact]
    public void RisingModeClimbsAndResetsAfterAQuietSpellOfGameTime()
    {
        for (int i = 0; i < 3; i++)
        {
            Sounds.Play(SoundType.KeyPick, 1);
            Host.Step(0.1f);
        }
        // Each call adds 0.025 to the pitch before playing, so the first sound is already at
        // 1.025. Rounding hides float drift.
        Assert.Equal([1.025f, 1.05f, 1.075f], _audio.Played.Select(p => MathF.Round(p.pitch, 3)));

        // the reset waits for game time: frozen, the pitch stays up
        Time.TimeScale = 0f;
        Host.RunFor(1f, 0.05f);
        Assert.Equal(1.075f, _sounds.audioSourcePitch!.Pitch, 3);

        // 0.1 s of game time passed after the last call before the freeze
        Time.TimeScale = 1f;
        // 0.1 s before the freeze plus 0.15 s now makes 0.25 s, still too early. A further 0.1 s
        // makes 0.35 s, so the reset falls between the two.
        Host.RunFor(0.15f, 0.05f);
        Assert.Equal(1.075f, _sounds.audioSourcePitch.Pitch, 3);
        Host.RunFor(0.1f, 0.05f);
        Assert.Equal(1f, _sounds.audioSourcePitch.Pitch);
        Sounds.Play(SoundType.KeyPick, 1);
        Assert.Equal(1.025f, _audio.Played[^1].pitch, 3);
    }

    [Fact]
    public void RandomModeStaysInRange()
    {
        for (int i = 0; i < 50; i++) Sounds.Play(SoundType.KeyPick, 2);
        Assert.Equal(50, _audio.Played.Count);
        Assert.All(_audio.Played, p => Assert.InRange(p.pitch, Sounds.RandomPitchMin, Sounds.RandomPitchMax));
        Assert.True(_audio.Played.Select(p => p.pitch).Distinct().Count() > 1);
    }

    [Fact]
    public void SilentCases()
    {
        Sounds.Play(SoundType.Explosion, 0); // no clip for it
        Sounds.Play(SoundType.UI, 3);        // no such mode
        Sounds.Play(SoundType.None, 0);
        Assert.Empty(_audio.Played);

        EngineObject.Destroy(_sounds.GameObject);
        // Play has to fall silent as soon as Destroy is called, not only after the step that
        // removes the object.
        Sounds.Play(SoundType.UI, 0);        // destruction pending
        Host.Step(0.016f);
        Sounds.Play(SoundType.UI, 0);        // gone
        Assert.Empty(_audio.Played);
        Assert.Null(Sounds.Instance);
    }
}
