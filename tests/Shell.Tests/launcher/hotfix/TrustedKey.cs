using GameBase;

namespace Shell.Tests.Launcher.Hotfix;

/// <summary>Makes a run trust a public key through the environment, as a run against locally built content does; restores the variable when disposed.</summary>
public sealed class TrustedKey : IDisposable
{
    private readonly string? _previous = Environment.GetEnvironmentVariable(HotFixSignature.PublicKeyVariable);

    public TrustedKey(string? publicKey)
    {
        Environment.SetEnvironmentVariable(HotFixSignature.PublicKeyVariable, publicKey);
    }

    public void Dispose() => Environment.SetEnvironmentVariable(HotFixSignature.PublicKeyVariable, _previous);
}
