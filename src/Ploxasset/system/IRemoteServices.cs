namespace AssetPackages;

/// <summary>The addresses a package downloads a file from: a main host and a fallback host.</summary>
public interface IRemoteServices
{
    /// <summary>The address of <paramref name="fileName"/> on the main host.</summary>
    string MainUrl(string fileName);

    /// <summary>The address of <paramref name="fileName"/> on the fallback host.</summary>
    string FallbackUrl(string fileName);
}
