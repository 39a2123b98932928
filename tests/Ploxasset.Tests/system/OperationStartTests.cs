using AssetPackages;
using Engine;
using static Ploxasset.Tests.PackageHarness;

namespace Ploxasset.Tests.Runtime;

/// <summary>
/// When an operation begins: one asked for by code that runs after the frame's operations (an awaiting
/// continuation, a later frame callback) begins in that same frame instead of waiting for the next one.
/// </summary>
public sealed class OperationStartTests : IDisposable
{
    private readonly PackageHarness _world = PackageHarness.Start();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void An_operation_asked_for_in_the_task_pump_begins_in_the_same_frame()
    {
        _world.Source.AddRaw(Raw, "Assets/Raw/a.bin", 1_000, seed: 1);
        _world.Source.Build(_world.HostTree, "v1");
        AssetPackage package = _world.Updated(Raw, "v1");

        // The version is already the active one, so the operation ends in its first step.
        ManifestUpdateOperation? update = null;
        _world.Host.Context.Post(() => update = package.UpdatePackageManifest("v1"));
        _world.Host.RunFrame(1f / 60);

        Assert.NotNull(update);
        Assert.Equal(LoadStatus.Succeeded, update.Status);
    }

    [Fact]
    public void A_chain_of_awaited_operations_takes_no_frame_for_a_step_that_ends_at_once()
    {
        _world.Source.AddRaw(Raw, "Assets/Raw/a.bin", 1_000, seed: 1);
        _world.Source.Build(_world.HostTree, "v1");
        AssetPackage package = _world.Updated(Raw, "v1");

        bool done = false;
        async Task Chain()
        {
            for (int i = 0; i < 5; i++)
            {
                await package.UpdatePackageManifest("v1");
            }

            done = true;
        }

        _world.Host.Context.Post(() => _ = Chain());
        int frames = _world.Host.RunUntil(() => done, TimeSpan.FromSeconds(30));

        // Each step begins and ends within the frame's task pump that asked for it.
        Assert.Equal(1, frames);
    }
}
