namespace Engine;

/// <summary>One built-in resource that was loaded: its kind ("settings", "text", "texture", "font", "template"), path and size.</summary>
public readonly record struct LoadedResource(string Kind, string Path, long Bytes);
