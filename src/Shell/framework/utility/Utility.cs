namespace Tolvane;

/// <summary>Static helper groups of the framework: text, conversions, encryption, time, paths, assemblies and more.</summary>
public static partial class Utility
{
}
