using Microsoft.Extensions.Hosting;

namespace Tolvane.ContentHost;

/// <summary>
/// Keeps the embedded web host from taking over Ctrl+C and SIGTERM: inside a test run those belong to the test
/// process, and the executable front handles them itself.
/// </summary>
internal sealed class NoSignalLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
