using System.Globalization;
using Engine;
using GameBase;
using Tolvane;
using Tolvane.Debugger;

namespace OrvelGame;

/// <summary>
/// The test build's on-screen debugger: fills the debugger module's window tree with the console, information,
/// profiler, reference-pool and network windows, and draws in the engine's immediate-mode GUI either a small
/// draggable frame-rate icon or the full window with the tabs of the selected groups. It is made only in a test
/// build (<see cref="OpenInTestBuild"/>), and draws only while the module's switch is on.
/// </summary>
public sealed partial class DebuggerComponent : SingleBehavior<DebuggerComponent>
{
    /// <summary>The built-in GUI skin of the debugger.</summary>
    public const string SkinName = "DebuggerSkin";

    /// <summary>The engine log line written when a test build opens the debugger.</summary>
    public const string OpenedLine = "打开调试框";

    /// <summary>Title of the icon window and of the full window.</summary>
    public const string WindowTitle = "<b>DEBUGGER</b>";

    /// <summary>The full window's button that goes back to the icon.</summary>
    public const string CloseButton = "<b>Close</b>";

    private const int IconWindowId = 0xDB0;
    private const int FullWindowId = 0xDB1;
    private const int TabsPerRow = 6;
    private const float DefaultWindowScale = 1f;
    private const float Margin = 10f;
    private const float MaxDefaultWindowWidth = 960f;
    private const float MinContentHeight = 60f;

    private static readonly RectF DefaultIconRect = new(Margin, Margin, 120f, 58f);
    private static readonly Rgba InfoColor = new(236, 239, 244);
    private static readonly Rgba WarningColor = new(235, 203, 139);
    private static readonly Rgba ErrorColor = new(236, 96, 96);
    private static readonly Rgba FatalColor = new(220, 110, 220);

    private readonly FpsCounter m_FpsCounter = new(0.5f);
    private readonly ConsoleWindow m_ConsoleWindow = new();
    private readonly Dictionary<string, string> m_SelectedTabLabels = new(StringComparer.Ordinal);
    private readonly List<(string Path, IDebuggerWindow Window)> m_Windows = new();
    private GuiSkin? m_Skin;
    private RectF m_IconRect;
    private RectF m_WindowRect;
    private float m_WindowScale = DefaultWindowScale;
    private ImmediateGui? m_Gui;
    private int m_TabRows;
    private float m_ShownFps = float.NaN;
    private string m_FpsText = string.Empty;

    /// <summary>
    /// The debugger switch: reads the module's flag; setting it sets the module's flag and this component's enabled
    /// state (no frames, no drawing while off) to the value.
    /// </summary>
    public bool ActiveWindow
    {
        get => GameEntry.Debugger.ActiveWindow;
        set
        {
            GameEntry.Debugger.ActiveWindow = value;
            Enabled = value;
        }
    }

    /// <summary>Whether the full window shows rather than the frame-rate icon.</summary>
    public bool ShowFullWindow { get; set; }

    /// <summary>The icon window's rectangle in GUI units (follows dragging).</summary>
    public RectF IconRect
    {
        get => m_IconRect;
        set => m_IconRect = value;
    }

    /// <summary>The full window's rectangle in GUI units (follows dragging).</summary>
    public RectF WindowRect
    {
        get => m_WindowRect;
        set => m_WindowRect = value;
    }

    /// <summary>Screen pixels per GUI unit for both windows.</summary>
    public float WindowScale
    {
        get => m_WindowScale;
        set => m_WindowScale = value;
    }

    /// <summary>The frame rate shown on the icon, sampled every 0.5 s of unscaled time.</summary>
    internal float CurrentFps => m_FpsCounter.CurrentFps;

    /// <summary>The GUI being drawn into; set only while the debugger draws, for its windows.</summary>
    internal ImmediateGui Gui => m_Gui ?? throw new InvalidOperationException("Debugger windows draw only during the debugger's GUI pass.");

    /// <summary>Height left for a window's content under the tab rows drawn so far, in GUI units.</summary>
    internal float ContentHeight
    {
        get
        {
            ImmediateGui gui = Gui;
            float used = gui.Skin.TitleHeight + 2 * gui.Skin.Padding + m_TabRows * (gui.LineHeight + gui.Skin.Spacing);
            return MathF.Max(MinContentHeight, m_WindowRect.Height - used);
        }
    }

    /// <summary>
    /// The launcher's start-up step for the debugger: in a test build makes the component, switches it on and writes
    /// <see cref="OpenedLine"/> to the engine log; otherwise makes nothing, leaving the module's switch off.
    /// </summary>
    public static void OpenInTestBuild()
    {
        if (!BaseGameConst.isTest)
        {
            return;
        }

        Instance!.ActiveWindow = true;
        EngineLog.Info(OpenedLine);
    }

    /// <summary>Registers a window with the debugger module at a path ("Group/Name").</summary>
    public void RegisterDebuggerWindow(string path, IDebuggerWindow debuggerWindow, params object[] args) =>
        GameEntry.Debugger.RegisterDebuggerWindow(path, debuggerWindow, args);

    /// <summary>Removes and shuts down the window at a path; false when the path leads nowhere.</summary>
    public bool UnregisterDebuggerWindow(string path) => GameEntry.Debugger.UnregisterDebuggerWindow(path);

    /// <summary>The window at a path, or null.</summary>
    public IDebuggerWindow? GetDebuggerWindow(string path) => GameEntry.Debugger.GetDebuggerWindow(path);

    /// <summary>Selects the window at a path and the groups along it; false when the path leads nowhere.</summary>
    public bool SelectDebuggerWindow(string path) => GameEntry.Debugger.SelectDebuggerWindow(path);

    /// <summary>Puts the icon and the window back at their default places and the scale at 1.</summary>
    public void ResetLayout()
    {
        m_IconRect = DefaultIconRect;
        m_WindowRect = DefaultWindowRect(Owner.Host.Screen);
        m_WindowScale = DefaultWindowScale;
    }

    /// <summary>Adds the console's lines, oldest first, to <paramref name="results"/> (cleared first).</summary>
    public void GetRecentLogs(List<LogNode> results) => m_ConsoleWindow.GetRecentLogs(results);

    /// <summary>Adds the console's latest <paramref name="count"/> lines, oldest first, to <paramref name="results"/> (cleared first).</summary>
    public void GetRecentLogs(List<LogNode> results, int count) => m_ConsoleWindow.GetRecentLogs(results, count);

    /// <summary>Puts a text on the system clipboard.</summary>
    public void CopyToClipboard(string content) => App.ClipboardText = content;

    /// <inheritdoc />
    protected override void OnCreated()
    {
        ResetLayout();
        m_Skin = BuiltinResources.LoadSettings<GuiSkin>(SkinName);
        ActiveWindow = false;
    }

    /// <inheritdoc />
    protected override void OnFirstFrame()
    {
        Register("Console", m_ConsoleWindow);
        Register("Information/Environment", new EnvironmentInformationWindow());
        Register("Information/System", new SystemInformationWindow());
        Register("Information/Screen", new ScreenInformationWindow());
        Register("Information/Graphics", new GraphicsInformationWindow());
        Register("Information/Other/Quality", new QualityInformationWindow());
        Register("Profiler/Summary", new ProfilerInformationWindow());
        Register("Profiler/Memory/Summary", new MemorySummaryWindow());
        Register("Profiler/Memory/All", new MemoryInformationWindow(null));
        foreach (ResourceKind kind in ResourceKind.Sampled)
        {
            Register("Profiler/Memory/" + kind.Name, new MemoryInformationWindow(kind));
        }

        Register("Profiler/Reference Pool", new ReferencePoolInformationWindow());
        Register("Profiler/Network", new NetworkInformationWindow());

        // The console is the first entry, which a new tree selects anyway; a module that held an earlier debugger's
        // windows (a test host's) keeps its old selection, so ask for it by name.
        SelectDebuggerWindow("Console");
    }

    /// <inheritdoc />
    protected override void OnFrame()
    {
        FrameTimes time = Owner.Host.Time;
        m_FpsCounter.Update(time.Elapsed, time.RealElapsed);
    }

    /// <inheritdoc />
    protected override void OnImmediateGui(ImmediateGui gui)
    {
        if (!GameEntry.Debugger.ActiveWindow)
        {
            return;
        }

        // The skin belongs to the whole GUI pass, so the debugger's own is put back for whoever draws next.
        GuiSkin previous = gui.Skin;
        m_Gui = gui;
        try
        {
            if (m_Skin != null)
            {
                gui.Skin = m_Skin;
                gui.TextColor = m_Skin.TextColor;
            }

            gui.Scale = m_WindowScale;
            if (ShowFullWindow)
            {
                m_WindowRect = gui.BeginWindow(FullWindowId, m_WindowRect, WindowTitle);
                m_TabRows = 0;
                DrawDebuggerWindowGroup(gui, GameEntry.Debugger.DebuggerWindowRoot, isRoot: true);
                gui.EndWindow();
            }
            else
            {
                m_IconRect = gui.BeginWindow(IconWindowId, m_IconRect, WindowTitle);
                DrawIcon(gui);
                gui.EndWindow();
            }
        }
        finally
        {
            m_Gui = null;
            gui.Skin = previous;
        }
    }

    /// <inheritdoc />
    protected override void OnDestroyed()
    {
        // A debugger that ends (with a test's host) takes its windows out of the module, which outlives it; the
        // console stops listening to the engine log with them.
        DebuggerManager debugger = GameEntry.Debugger;
        for (int i = m_Windows.Count - 1; i >= 0; i--)
        {
            if (debugger.GetDebuggerWindow(m_Windows[i].Path) == m_Windows[i].Window)
            {
                debugger.UnregisterDebuggerWindow(m_Windows[i].Path);
            }
        }

        m_Windows.Clear();
        base.OnDestroyed();
    }

    private static RectF DefaultWindowRect(ScreenState screen)
    {
        float width = MathF.Max(200f, MathF.Min(screen.Width - 2 * Margin, MaxDefaultWindowWidth));
        float height = MathF.Max(160f, screen.Height - 2 * Margin);
        return new RectF(Margin, Margin, width, height);
    }

    private static void Select(IDebuggerWindowGroup group, int index)
    {
        group.SelectedWindow?.OnLeave();
        group.SelectedIndex = index;
        group.SelectedWindow?.OnEnter();
    }

    private void Register(string path, IDebuggerWindow window)
    {
        RegisterDebuggerWindow(path, window, this);
        m_Windows.Add((path, window));
    }

    private void DrawIcon(ImmediateGui gui)
    {
        float fps = m_FpsCounter.CurrentFps;
        if (fps != m_ShownFps)
        {
            m_ShownFps = fps;
            m_FpsText = "FPS: " + fps.ToString("F2", CultureInfo.InvariantCulture);
        }

        Rgba textColor = gui.TextColor;
        gui.TextColor = SeverityColor();
        if (gui.Button(m_FpsText))
        {
            ShowFullWindow = true;
        }

        gui.TextColor = textColor;
    }

    private Rgba SeverityColor()
    {
        if (m_ConsoleWindow.FatalCount > 0)
        {
            return FatalColor;
        }

        if (m_ConsoleWindow.ErrorCount > 0)
        {
            return ErrorColor;
        }

        return m_ConsoleWindow.WarningCount > 0 ? WarningColor : InfoColor;
    }

    private void DrawDebuggerWindowGroup(ImmediateGui gui, IDebuggerWindowGroup group, bool isRoot)
    {
        string[] names = group.GetDebuggerWindowNames();
        int tabs = names.Length + (isRoot ? 1 : 0);
        GuiSkin skin = gui.Skin;
        float tabWidth = (m_WindowRect.Width - 2 * skin.Padding - (TabsPerRow - 1) * skin.Spacing) / TabsPerRow;
        for (int i = 0; i < tabs; i++)
        {
            if (i % TabsPerRow == 0)
            {
                if (i > 0)
                {
                    gui.EndRow();
                }

                gui.BeginRow();
                m_TabRows++;
            }

            if (i < names.Length)
            {
                string label = i == group.SelectedIndex ? SelectedTabLabel(names[i]) : names[i];
                if (gui.Button(label, tabWidth) && i != group.SelectedIndex)
                {
                    Select(group, i);
                }
            }
            else if (gui.Button(CloseButton, tabWidth))
            {
                ShowFullWindow = false;
            }
        }

        if (tabs > 0)
        {
            gui.EndRow();
        }

        IDebuggerWindow? selected = group.SelectedWindow;
        if (selected is IDebuggerWindowGroup subGroup)
        {
            DrawDebuggerWindowGroup(gui, subGroup, isRoot: false);
        }
        else
        {
            selected?.OnDraw();
        }
    }

    private string SelectedTabLabel(string name)
    {
        if (!m_SelectedTabLabels.TryGetValue(name, out string? label))
        {
            label = "<b>" + name + "</b>";
            m_SelectedTabLabels[name] = label;
        }

        return label;
    }
}
