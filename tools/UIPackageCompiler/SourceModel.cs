using System.Numerics;
using Engine;
using UIPackage;

namespace Tolvane.UIPackageCompiler;

/// <summary>A package source after reading, with its item files loaded.</summary>
internal sealed record SourcePackage(
    string Name, string[] Dependencies, SourceAtlas[] Atlases, SourceImage[] Images, SourceComponent[] Components);

/// <summary>An atlas: its file and its size in pixels.</summary>
internal sealed record SourceAtlas(string Name, string Extension, byte[] Bytes, int Width, int Height);

/// <summary>An image: a file of its own (<see cref="Extension"/>, <see cref="Bytes"/>) or a region of an atlas.</summary>
internal sealed record SourceImage(
    string Name, Rgba Placeholder, Vector2 Size, string? Extension, byte[]? Bytes, string? Atlas, int[] Region);

/// <summary>A component: its size and its elements.</summary>
internal sealed record SourceComponent(string Name, Vector2 Size, SourceNode[] Children);

/// <summary>One element of a component.</summary>
internal sealed record SourceNode(
    ComponentNodeKind Kind,
    string Name,
    Vector2 Position,
    Vector2 Size,
    bool Active,
    bool Interactable,
    string ImagePackage,
    string ImageItem,
    Rgba Color,
    string Text,
    string Font,
    float FontSize,
    TextAlign Align,
    SourceNode[] Children);
