namespace OrvelGame;

public sealed partial class DebuggerComponent
{
    /// <summary>
    /// A kind of loaded engine object a memory window samples: the tab's name and the engine's word for the kind
    /// among its loaded resources, or null where the engine has no such objects.
    /// </summary>
    internal sealed record ResourceKind(string Name, string? EngineKind)
    {
        /// <summary>The kinds with a window of their own, in tab order.</summary>
        public static readonly ResourceKind[] Sampled =
        [
            new("Texture", "texture"),
            new("Mesh", null),
            new("Material", null),
            new("Shader", null),
            new("Animation", null),
            new("Audio", null),
            new("Font", "font"),
            new("Text", "text"),
            new("Settings", "settings"),
        ];
    }
}
