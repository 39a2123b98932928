using Engine;

namespace AssetPackages;

/// <summary>The per-frame hook of the asset system: its operations run in the frame callbacks.</summary>
internal sealed class AssetSystemDriver : ObjectComponent
{
    protected override void OnFrame() => AssetSystem.RunFrame();
}
