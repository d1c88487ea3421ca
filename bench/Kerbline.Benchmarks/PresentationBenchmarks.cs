using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kerbline.Engine;
using Kerbline.Core;
using Kerbline.Presentation;

namespace Kerbline.Benchmarks;

/// <summary>
/// One frame of a scene with 500 tweens of four kinds, playing or idle (the idle run is the frame's own cost),
/// and the tracked one-shot path: refused while fresh, and played (with the frame that makes it playable again).
/// </summary>
[MemoryDiagnoser]
public class PresentationBenchmarks
{
    private const int tweenCount = 500;
    private TestHost _host = null!;
    private readonly List<TweenBase> _tweens = new();
    private AudioHolder _holder = null!;

    [GlobalSetup(Target = nameof(FrameTweensPlaying))]
    public void SetupPlaying() => BuildTweens(true);

    [GlobalSetup(Target = nameof(FrameTweensIdle))]
    public void SetupIdle() => BuildTweens(false);

    [GlobalSetup(Targets = [nameof(OneShotPlayed), nameof(OneShotRefused)])]
    public void SetupSounds()
    {
        _host = new TestHost(1f / 60f);
        AudioHolder.ConfigureMixer(AudioMixer.main);
        var holderObj = new SceneObject("Audio", null, active: false);
        _holder = holderObj.AddComponent<AudioHolder>();
        _holder.audioData = new AudioDataHolder
        {
            data = [new AudiosIDPair { type = AudioTypes.COIN, audios = [new AudioClip("coin", 0.3f, null)] }],
        };
        holderObj.SetActive(true);
        _host.Step(10);
        // Tracked from here on: every later request finds its pool entry.
        _holder.PlaySelfSfxOneShotTracked(AudioTypes.COIN, 1f);
    }

    private void BuildTweens(bool play)
    {
        _host = new TestHost(1f / 60f);
        var root = new SceneObject("tweens", null, ui: true);
        for (var i = 0; i < tweenCount; i++)
        {
            var ui = i % 4 != 3;
            var obj = new SceneObject("t" + i, root.transform, active: false, ui: ui);
            TweenBase t;
            switch (i % 4)
            {
                case 0:
                    obj.AddComponent<Image>();
                    t = obj.AddComponent<AlphaTween>();
                    break;
                case 1:
                    var scale = obj.AddComponent<ScaleTween>();
                    scale.to = new Vector3(2f);
                    t = scale;
                    break;
                case 2:
                    var pos = obj.AddComponent<PositionTween>();
                    pos.to = new Vector3(100, 50, 0);
                    t = pos;
                    break;
                default:
                    obj.AddComponent<SpriteRenderer>();
                    var color = obj.AddComponent<ColorTween>();
                    color.from = Color.black;
                    t = color;
                    break;
            }
            // Long enough never to finish while measured.
            t.playbackTime = 1e6f;
            t.curve = Curve.EaseInOut(0f, 0f, 1f, 1f);
            obj.SetActive(true);
            _tweens.Add(t);
        }
        _host.Step();
        if (!play) return;
        foreach (var t in _tweens) t.PlayForward(true);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _tweens.Clear();
        _host.Dispose();
    }

    /// <summary>A whole host frame with 500 tweens playing.</summary>
    [Benchmark]
    public void FrameTweensPlaying() => _host.Step();

    /// <summary>The same frame with the tweens idle: what the frame costs without them.</summary>
    [Benchmark]
    public void FrameTweensIdle() => _host.Step();

    /// <summary>A tenth of a second passes (one frame), then the tracked clip plays again.</summary>
    [Benchmark]
    public bool OneShotPlayed()
    {
        _host.Step(1, 0.1f);
        return _holder.PlaySfxOneShotTracked(AudioTypes.COIN, null, 1f);
    }

    /// <summary>A request for a clip started a moment ago: refused.</summary>
    [Benchmark]
    public bool OneShotRefused() => _holder.PlaySfxOneShotTracked(AudioTypes.COIN, null, 1f);
}
