using System.Numerics;
using BenchmarkDotNet.Attributes;
using Desktop;
using Engine;

namespace Bench.desktop;

/// <summary>
/// A whole frame in the real window on a private X server (software OpenGL): the test scene with 500 more UI
/// elements (250 images, 250 texts of Chinese and Latin characters), against an empty frame of the same window.
/// The window does not wait for a frame rate here, so the figure is the frame's own cost.
/// </summary>
[MemoryDiagnoser]
public class WindowFrameBenchmarks
{
    private const int Tiles = 250;

    private XvfbServer _server = null!;
    private EngineHost _host = null!;
    private string _folder = null!;

    [GlobalSetup(Target = nameof(EmptyFrame))]
    public void SetupEmpty() => Open(withScene: false);

    [GlobalSetup(Target = nameof(TestSceneWith500Elements))]
    public void SetupScene() => Open(withScene: true);

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        _server.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Benchmark(Baseline = true)]
    public void EmptyFrame() => _host.RunFrame(1f / 60f);

    [Benchmark]
    public void TestSceneWith500Elements() => _host.RunFrame(1f / 60f);

    private void Open(bool withScene)
    {
        _server = XvfbServer.Start();
        _server.UseForThisProcess();
        _folder = Directory.CreateTempSubdirectory("bench-window-").FullName;
        WindowBackend backend = WindowBackend.Open(new WindowSettings { TargetFps = 0 });
        _host = new EngineHost(backend, EngineOptions.InFolder(_folder) with { EchoLogToConsole = false });
        if (withScene)
        {
            var scene = new TestScene();
            scene.Start(_host);
            for (int i = 0; i < Tiles; i++)
            {
                SceneObject tile = SceneObject.CreateUiElement("tile" + i, scene.Root);
                tile.Layout!.SetSize(new Vector2(48, 24));
                tile.Layout.AnchorPosition = new Vector2(i % 25 * 52 - 624, i / 25 * 30 - 340);
                tile.Add<UiImage>().Color = new Rgba(90, 110, 150);
                SceneObject label = SceneObject.CreateUiElement("label", tile);
                label.Layout!.SetSize(new Vector2(48, 24));
                UiText text = label.Add<UiText>();
                text.Text = "第" + i + "项";
                text.FontSize = 14;
            }
        }

        // Past the first frames every glyph is baked and every list has its size.
        _host.RunFrames(30, 1f / 60f);
    }
}
