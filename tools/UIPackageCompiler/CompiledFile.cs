namespace Tolvane.UIPackageCompiler;

/// <summary>One file of a compiled package: its path in the asset package and its bytes.</summary>
public sealed record CompiledFile(string AssetPath, byte[] Bytes);
