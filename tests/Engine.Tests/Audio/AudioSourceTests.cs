/*
 * Checks how AudioSource starts, times, layers and ends its sounds, using the silent backend.
 * Build loads a scene with one source and hands back the harness, the source and the backend.
 * Tests then step time and compare the source's IsPlaying with what the backend keeps: Played is
 * the history of started sounds, PlayingCount the number still running. The last test builds its
 * own host to show that a registered backend is used.
 */
using DriveDash.Engine.Audio;
using DriveDash.Engine.Core;
using DriveDash.Engine.Tests.UI;

namespace DriveDash.Engine.Tests.Audio;

public class AudioSourceTests
{
    // 0.5 s of silence at 1 kHz: easy lengths to reason about.
    private static readonly AudioClip HalfSecond = AudioClip.FromSamples("half", new float[500], 1000);

    /// <summary>
    /// The configure action runs during scene set-up, after the clip is assigned, so PlayOnStart is
    /// in place before the source starts. The cast requires the harness to run on the silent
    /// backend.
    /// </summary>
    private static (UiHarness Ui, AudioSource Source, SilentAudioBackend Backend) Build(Action<AudioSource>? configure = null)
    {
        var ui = new UiHarness();
        AudioSource source = null!;
        ui.Load(scene =>
        {
            source = scene.Create("Speaker").AddComponent<AudioSource>();
            source.Clip = HalfSecond;
            configure?.Invoke(source);
        });
        return (ui, source, (SilentAudioBackend)AudioSystem.Of(ui.Runtime).Backend);
    }

    [Fact]
    public void PlayOnStartIsRecordedAndPlaysForTheClipsLength()
    {
        var (ui, source, backend) = Build(s =>
        {
            s.PlayOnStart = true;
            s.Volume = 0.4f;
        });

        // No frame has been run by the test yet: loading the scene alone has started the clip.
        var played = Assert.Single(backend.Played);
        Assert.Equal((HalfSecond, 0.4f, 1f, false), (played.Clip, played.Volume, played.Pitch, played.Loop));
        Assert.True(source.IsPlaying);
        ui.Host.RunSeconds(0.45);
        Assert.True(source.IsPlaying);
        // 0.45 s lies inside the 0.5 s clip, 0.55 s past its end.
        ui.Host.RunSeconds(0.1);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void PitchChangesTheLengthAndALoopPlaysUntilStopped()
    {
        var (ui, source, backend) = Build(s => s.Pitch = 2);
        source.Play();
        // At pitch 2 the clip lasts 0.5 / 2 = 0.25 s, so 0.3 s is enough.
        ui.Host.RunSeconds(0.3);
        Assert.False(source.IsPlaying); // 0.5 s at double speed

        source.Loop = true;
        source.Play();
        ui.Host.RunSeconds(3);
        Assert.True(source.IsPlaying);
        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Equal(0, backend.PlayingCount);
    }

    [Fact]
    public void PlayRestartsAndOneShotsLayerWithoutCountingAsTheClip()
    {
        var (_, source, backend) = Build();
        var chime = ClipGenerator.CoinChime();

        source.PlayOneShot(chime, 0.5f);
        // A one-shot sounds in the backend but leaves IsPlaying false, which follows the source's
        // own clip only.
        Assert.False(source.IsPlaying);
        source.Play();
        source.Play();

        Assert.Equal([chime, HalfSecond, HalfSecond], backend.Played.Select(p => p.Clip));
        Assert.Equal(0.5f, backend.Played[0].Volume);
        // The chime and the second Play remain; Played still lists all three because it keeps
        // sounds that were cut.
        Assert.Equal(2, backend.PlayingCount); // the first Play was cut by the second
    }

    public enum Silencer
    {
        Deactivate,
        Disable,
        Destroy,
        LoadAnotherScene,
    }

    [Theory]
    [InlineData(Silencer.Deactivate)]
    [InlineData(Silencer.Disable)]
    [InlineData(Silencer.Destroy)]
    [InlineData(Silencer.LoadAnotherScene)]
    public void ALoopingSoundStopsWithItsSource(Silencer silencer)
    {
        var (ui, source, backend) = Build(s =>
        {
            s.Loop = true;
            s.PlayOnStart = true;
        });
        source.PlayOneShot(HalfSecond);
        // Registered for every case so the scene switch has a target; it is empty, so it starts no
        // sound of its own.
        ui.Runtime.Scenes.Register("Other", _ => { });

        switch (silencer)
        {
            case Silencer.Deactivate:
                source.SceneObject.SetActive(false);
                break;
            case Silencer.Disable:
                source.Enabled = false;
                break;
            case Silencer.Destroy:
                ui.Runtime.Destroy(source.SceneObject);
                break;
            case Silencer.LoadAnotherScene:
                ui.Runtime.Scenes.LoadScene("Other");
                break;
        }
        ui.Host.RunFrames(2);

        // One-shots are counted too, so zero means that neither the loop nor the layered sound
        // outlives its source.
        Assert.Equal(0, backend.PlayingCount);
    }

    [Fact]
    public void ABackendRegisteredAsAServiceIsTheOneUsed()
    {
        var host = new HeadlessHost();
        var backend = new SilentAudioBackend();
        // Must come before the load: the source plays during it, and that play has to reach this
        // backend.
        host.Runtime.SetService<IAudioBackend>(backend);
        host.Runtime.Scenes.Register("S", scene => scene.Create("Speaker").AddComponent(new AudioSource { Clip = HalfSecond, PlayOnStart = true }));
        host.Runtime.LoadSceneNow("S");

        Assert.Same(backend, AudioSystem.Of(host.Runtime).Backend);
        Assert.Single(backend.Played);
    }
}
