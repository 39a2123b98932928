// A module interface in the framework's namespace whose class does not exist, for the registry's lookup.
namespace Tolvane.Probes;

public interface IMissingModule
{
}
