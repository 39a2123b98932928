namespace Tolvane.UIPackageCompiler;

/// <summary>A mistake in a package source, at a JSON path; the compiler turns it into an <see cref="InvalidDataException"/> naming the source.</summary>
internal sealed class SourceException(string path, string message) : Exception($"{path} {message}");
