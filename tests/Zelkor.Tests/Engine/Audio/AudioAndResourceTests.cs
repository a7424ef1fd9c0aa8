/*
 * Covers audio playback, resource lookup and screenshot requests without a sound device or window.
 * Most tests go through a TestHost runtime, whose audio runs on the silent backend. One test
 * drives that backend directly with its own time variable, so thousands of shots pass without
 * waiting.
 */
using Zelkor.Engine.Audio;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Rendering;
using Zelkor.Tests.Support;

namespace Zelkor.Tests.Engine.Audio;

/// <summary>
/// Test classes in the same xUnit collection do not run in parallel with one another.
/// </summary>
[Collection("Scene")]
public sealed class AudioAndResourceTests
{
    [Fact]
    public void SourcesPlayLoopAndStopOnTheSilentBackend()
    {
        using var host = new TestHost();
        var audio = host.Runtime.Audio;
        audio.AddClip(new AudioClip("sfx_coin", new float[44100 / 2]));   // half a second
        audio.AddClip(new AudioClip("music_main", new float[44100]));
        var backend = (SilentAudioBackend)audio.backend;
        var go = host.Runtime.Scenes.ActiveScene.CreateObject("endpoint");
        // The callback sets the clip and playOnAwake, so the music starts without a call to Play
        // and comes before the coin in the list of played names.
        var music = go.AddComponent<AudioSource>(s => { s.clip = "music_main"; s.loop = true; s.playOnAwake = true; });
        var fx = go.AddComponent<AudioSource>();

        fx.PlayOneShot("sfx_coin");
        fx.PlayOneShot("sfx_missing");
        // The missing clip is asked for twice, but the log must hold a single line about it and
        // the played list none.
        fx.PlayOneShot("sfx_missing");
        host.Advance(2);

        Assert.Equal(["music_main", "sfx_coin"], backend.Played);
        Assert.True(music.isPlaying);                  // loops beyond its one second
        Assert.Single(host.LogSink.Lines, l => l.Message.Contains("sfx_missing", StringComparison.Ordinal));
        music.Stop();
        Assert.False(music.isPlaying);
        music.Play();
        go.SetActive(false);                           // voices end with the component
        Assert.False(music.isPlaying);
    }

    [Fact]
    public void TheSilentBackendForgetsFinishedShotsAndKeepsTheLatestNames()
    {
        var time = 0.0;
        // The backend reads time through this lambda, so raising the variable is all it takes to
        // let voices end.
        var backend = new SilentAudioBackend(() => time);
        var shot = new AudioClip("sfx_coin", new float[44100 / 10]);   // a tenth of a second
        var music = backend.Play(new AudioClip("music_main", new float[44100]), 1f, loop: true);
        var last = 0;
        // 5000 shots at 0.05 s steps cover 250 s, yet each lasts 0.1 s, so only a few overlap at
        // any moment.
        for (var i = 0; i < 5000; i++)
        {
            last = backend.Play(shot, 1f, loop: false);
            time += 0.05;
        }

        Assert.True(backend.IsPlaying(music));
        // The last shot began 0.05 s ago and has half its length left.
        Assert.True(backend.IsPlaying(last));
        // The music and the last shot make the minimum of 2. The upper bound leaves room for
        // finished voices to linger a while, but not to pile up.
        Assert.InRange(backend.VoiceCount, 2, 200);
        // The range allows old names to be dropped in batches, as long as at least half the limit
        // remains.
        Assert.InRange(backend.Played.Count, SilentAudioBackend.PlayedKept / 2, SilentAudioBackend.PlayedKept);
        Assert.Equal("sfx_coin", backend.Played[^1]);
    }

    [Fact]
    public void TextAssetsLoadByPathWithoutExtension()
    {
        using var host = new TestHost();
        var resources = host.Runtime.Resources;

        var table = resources.LoadText("Jsons/REPO_quests");
        Assert.NotNull(table);
        Assert.Equal("Jsons/REPO_quests", table.name);
        Assert.Contains(table.text.TrimStart()[0], "[{");
        Assert.Equal(table.text, resources.LoadText("jsons\\repo_quests.json")!.text); // case, slashes and extension are forgiven
        Assert.Null(resources.LoadText("Jsons/REPO_nothing"));

        // Added with an extension and found without it, so both sides must reduce the path to the
        // same key.
        resources.AddText("Jsons/REPO_test.json", "{\"a\":1}");
        Assert.Equal("{\"a\":1}", resources.LoadText("Jsons/REPO_test")!.text);
        var template = new ObjectTemplate("car", _ => { });
        resources.AddTemplate("Prefabs/car", template);
        Assert.Same(template, resources.LoadTemplate("Prefabs/car"));
        host.Runtime.Sprites.Add("coin", 64, 64);
        Assert.Equal(64, resources.LoadSprite("Sprites/coin")!.Width);
    }

    [Fact]
    public void ScreenshotsFailAtOnceHeadlessAndWaitForAHostOtherwise()
    {
        using var host = new TestHost();
        var shots = host.Runtime.Screenshots;
        var results = new List<bool>();

        // With no host able to capture, the callback gets false before the call returns.
        shots.CaptureScreenshot("/tmp/a.png", results.Add);
        Assert.Equal([false], results);

        // Now the request stays queued until the host takes it, and its callback runs when
        // Complete reports the outcome.
        shots.hostCanCapture = true;
        shots.CaptureScreenshot("/tmp/b.png", results.Add);
        Assert.Equal(1, shots.pendingCount);
        Assert.True(shots.TryTake(out var request));
        shots.Complete(request, written: true);
        Assert.Equal([false, true], results);
        Assert.Equal("/tmp/b.png", request.path);
    }
}
