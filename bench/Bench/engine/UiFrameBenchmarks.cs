/*
 * Measures a headless frame over one UI tree in two states. Build makes the host and the tree, and
 * each benchmark has its own setup that calls it and runs a few frames before timing starts. The
 * two benchmark bodies are the same call, so their figures differ only by whether the setup left
 * the canvas active.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;

namespace Bench.engine;

/// <summary>
/// The cost of laying out and listing a launch-screen sized UI (a canvas with 100 images and 100 texts) every frame,
/// against the same frame with the canvas switched off.
/// </summary>
[MemoryDiagnoser]
public class UiFrameBenchmarks
{
    private EngineHost _host = null!;
    private SceneObject _canvas = null!;

    [GlobalSetup(Target = nameof(FrameWithCanvasOff))]
    public void SetupHidden()
    {
        Build();
        // Switched off before the warm-up frames, so these run in the same state as the timed
        // ones.
        _canvas.SetActive(false);
        _host.RunFrames(3, 1f / 60f);
    }

    [GlobalSetup(Target = nameof(FrameDrawingTheUi))]
    public void SetupShown()
    {
        Build();
        _host.RunFrames(3, 1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Baseline = true)]
    public void FrameWithCanvasOff() => _host.RunFrame(1f / 60f);

    [Benchmark]
    public void FrameDrawingTheUi() => _host.RunFrame(1f / 60f);

    private void Build()
    {
        _host = EngineHost.CreateHeadless(backend: new HeadlessBackend(2340, 1080));
        var canvas = new SceneObject("canvas").Add<UiCanvas>();
        canvas.ReferenceSize = new Vector2(1334, 750);
        canvas.MatchWeight = 1;
        _canvas = canvas.Owner;
        SceneObject root = SceneObject.CreateUiElement("Root", _canvas);
        root.Layout!.Set(Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        for (int i = 0; i < 100; i++)
        {
            SceneObject item = SceneObject.CreateUiElement("item" + i, root);
            item.Layout!.SetSize(new Vector2(60, 30));
            // Ten columns 70 apart and ten rows 40 apart: item 37 gets x = 7 * 70 - 300 = 190 and
            // y = 3 * 40 - 200 = -80.
            item.Layout.AnchorPosition = new Vector2(i % 10 * 70 - 300, i / 10 * 40 - 200);
            item.Add<UiImage>().Color = Rgba.Gray;
            SceneObject label = SceneObject.CreateUiElement("label", item);
            label.Add<UiText>().Text = "第" + i + "项";
        }
    }
}
