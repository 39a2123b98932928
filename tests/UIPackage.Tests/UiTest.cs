using Engine;
using Tolvane.UIPackageCompiler;

namespace UIPackage.Tests;

/// <summary>
/// Base of the runtime's tests: a headless host with a 1334 x 750 screen and a canvas of one unit per pixel, a
/// runtime of the test's own, the fixture sources compiled from a temporary folder, and the engine log recorded.
/// </summary>
public abstract class UiTest : IDisposable
{
    private readonly DirectoryInfo _sources = Directory.CreateTempSubdirectory("tolvane-uipackage-");

    protected UiTest()
    {
        Logs = new LogRecorder();
        Host = EngineHost.CreateHeadless(backend: new HeadlessBackend(1334, 750));
        Canvas = new SceneObject("canvas").Add<UiCanvas>();
        Canvas.ScaleMode = CanvasScaleMode.Fixed;
        Canvas.FixedScale = 1;
        Fixtures.WriteFiles(_sources.FullName);
        Common = Compile(Fixtures.Common);
        Lobby = Compile(Fixtures.Lobby);
    }

    protected LogRecorder Logs { get; }

    protected EngineHost Host { get; }

    protected UiCanvas Canvas { get; }

    protected PackageRuntime Runtime { get; } = new();

    protected RecordingLoader Loader { get; } = new();

    protected CompiledPackage Common { get; }

    protected CompiledPackage Lobby { get; }

    protected string SourceFolder => _sources.FullName;

    public virtual void Dispose()
    {
        Host.Dispose();
        Logs.Dispose();
        _sources.Delete(recursive: true);
        GC.SuppressFinalize(this);
    }

    protected CompiledPackage Compile(string json) =>
        PackageCompiler.Compile(System.Text.Encoding.UTF8.GetBytes(json), SourceFolder, "test source");

    protected Package Add(CompiledPackage package, string prefix = "") =>
        Runtime.AddPackage(package.Description.Bytes, prefix, Loader.Load);

    /// <summary>Adds both fixture packages and makes the lobby's dialog on the canvas.</summary>
    protected SceneObject MakeDialog()
    {
        Add(Common);
        return Add(Lobby).MakeObject("Dialog", Canvas.Owner);
    }

    /// <summary>What the last frame drew for an element.</summary>
    protected UiDrawItem Drawn(string elementName) =>
        Host.LastOutput.UiItems.ToArray().Single(i => i.Owner.Name == elementName);
}
