namespace Tolvane;

/// <summary>Marks every singleton of the system, so that any of them can be recognised by type.</summary>
public interface ISingleInstance
{
}
