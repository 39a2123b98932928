using System.Numerics;
using System.Text.Json;

namespace Engine;

/// <summary>
/// A tree of scene objects with UI components read from a JSON file, ready to be placed in the scene any number of
/// times with <see cref="Instantiate"/>. The file format is described in the engine's README.
/// </summary>
public sealed class UiTemplate
{
    private readonly TemplateNode _root;

    private UiTemplate(string name, TemplateNode root)
    {
        Name = name;
        _root = root;
    }

    /// <summary>The template's resource path (or the name it was parsed under).</summary>
    public string Name { get; }

    /// <summary>Name of the template's top object.</summary>
    public string RootName => _root.Name;

    /// <summary>
    /// Reads a template. Textures are loaded from <paramref name="resources"/>; a missing texture is logged as a
    /// warning and shows as a plain colour. Any mistake in the file throws <see cref="InvalidDataException"/> naming
    /// the object and the key.
    /// </summary>
    public static UiTemplate Parse(string name, string source, ReadOnlySpan<byte> json, ResourceLibrary? resources)
    {
        try
        {
            using JsonDocument document = JsonDocument.Parse(
                json.ToArray(), new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            var reader = new TemplateReader(resources);
            return new UiTemplate(name, reader.ReadNode(document.RootElement, string.Empty));
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"UI template '{name}' ({source}) is not valid JSON: {e.Message}", e);
        }
        catch (TemplateException e)
        {
            throw new InvalidDataException($"UI template '{name}' ({source}): {e.Message}", e);
        }
    }

    /// <summary>
    /// Builds a new copy of the tree under <paramref name="parent"/> (null: as a root). The components' creation
    /// callbacks run once the whole copy is in place, parents before children.
    /// </summary>
    public SceneObject Instantiate(SceneObject? parent)
    {
        EngineHost host = parent?.Host ?? EngineHost.Running;
        SceneObject root = _root.Build(host);
        root.Unstage(parent);
        return root;
    }

    /// <summary>One object of a template.</summary>
    internal sealed class TemplateNode
    {
        public required string Name { get; init; }

        public bool Active { get; init; } = true;

        public LayoutSpec? Layout { get; init; }

        public Vector3 Position { get; init; }

        public float RotationDegrees { get; init; }

        public Vector3 Scale { get; init; } = Vector3.One;

        public List<ComponentSpec> Components { get; } = new();

        public List<TemplateNode> Children { get; } = new();

        public SceneObject Build(EngineHost host)
        {
            SceneObject node = SceneObject.CreateStaged(Name, host);
            node.SetActiveStaged(Active);
            node.LocalScale = Scale;
            node.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, RotationDegrees * MathF.PI / 180f);
            if (Layout is not null)
            {
                Layout.ApplyTo(node.AddLayout());
            }
            else
            {
                node.LocalPosition = Position;
            }

            foreach (ComponentSpec component in Components)
            {
                component.AddTo(node);
            }

            foreach (TemplateNode child in Children)
            {
                node.AddStagedChild(child.Build(host));
            }

            return node;
        }
    }

    /// <summary>The "rect" of a template object.</summary>
    internal sealed record LayoutSpec(Vector2 AnchorLow, Vector2 AnchorHigh, Vector2 Pivot, Vector2 OffsetLow, Vector2 OffsetHigh)
    {
        public void ApplyTo(LayoutRect layout)
        {
            layout.Pivot = Pivot;
            layout.Set(AnchorLow, AnchorHigh, OffsetLow, OffsetHigh);
        }
    }

    /// <summary>One entry of a template object's "components".</summary>
    internal abstract class ComponentSpec
    {
        public abstract void AddTo(SceneObject target);
    }

    /// <summary>A component that draws: colour and pointer blocking are common to all of them.</summary>
    internal abstract class GraphicSpec<T> : ComponentSpec
        where T : UiGraphic, new()
    {
        public Rgba Color { get; init; } = Rgba.White;

        public bool BlocksPointer { get; init; } = true;

        public sealed override void AddTo(SceneObject target)
        {
            T graphic = target.Add<T>();
            graphic.Color = Color;
            graphic.BlocksPointer = BlocksPointer;
            Configure(graphic);
        }

        protected abstract void Configure(T graphic);
    }

    internal sealed class ImageSpec : GraphicSpec<UiImage>
    {
        public TextureResource? Texture { get; init; }

        public FillMode FillMode { get; init; }

        public float Fill { get; init; } = 1f;

        protected override void Configure(UiImage image)
        {
            image.Texture = Texture;
            image.FillMode = FillMode;
            image.FillAmount = Fill;
        }
    }

    internal sealed class TextSpec : GraphicSpec<UiText>
    {
        public string Text { get; init; } = string.Empty;

        public string? Font { get; init; }

        public float Size { get; init; } = 24f;

        public TextAlign Align { get; init; } = TextAlign.Center;

        protected override void Configure(UiText text)
        {
            text.Text = Text;
            text.FontName = Font;
            text.FontSize = Size;
            text.Align = Align;
        }
    }

    internal sealed class ButtonSpec : ComponentSpec
    {
        public bool Interactable { get; init; } = true;

        public override void AddTo(SceneObject target) => target.Add<UiButton>().Interactable = Interactable;
    }

    internal sealed class CanvasSpec : ComponentSpec
    {
        public CanvasScaleMode Mode { get; init; } = CanvasScaleMode.FitReference;

        public Vector2 ReferenceSize { get; init; } = new(800, 600);

        public float Match { get; init; }

        public float FixedScale { get; init; } = 1f;

        public int SortOrder { get; init; }

        public override void AddTo(SceneObject target)
        {
            UiCanvas canvas = target.Add<UiCanvas>();
            canvas.ScaleMode = Mode;
            canvas.ReferenceSize = ReferenceSize;
            canvas.MatchWeight = Match;
            canvas.FixedScale = FixedScale;
            canvas.SortOrder = SortOrder;
        }
    }

    internal sealed class SkeletalSpec : GraphicSpec<SkeletalAnimation>
    {
        public List<(string Name, TextureResource[] Frames, float Fps)> Animations { get; } = new();

        protected override void Configure(SkeletalAnimation animation)
        {
            foreach ((string name, TextureResource[] frames, float fps) in Animations)
            {
                animation.AddAnimation(name, frames, fps);
            }
        }
    }
}
