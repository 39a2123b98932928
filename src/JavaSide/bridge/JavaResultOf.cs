namespace JavaSide;

/// <summary>Maps a .NET result type to the Java result it stands for; only boolean, int and String cross back.</summary>
internal static class JavaResultOf<T>
{
    internal static JavaResult Kind =>
        typeof(T) == typeof(bool) ? JavaResult.Boolean
        : typeof(T) == typeof(int) ? JavaResult.Int
        : typeof(T) == typeof(string) ? JavaResult.String
        : throw new NotSupportedException($"Java results are boolean, int or String; {typeof(T).Name} cannot cross back.");
}
