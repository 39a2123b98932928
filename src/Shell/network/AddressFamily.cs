namespace Tolvane.Network;

/// <summary>Address family of a server address, offered to the code built on the channels.</summary>
public enum AddressFamily : byte
{
    /// <summary>Not known.</summary>
    Unknown = 0,

    /// <summary>An IPv4 address.</summary>
    IPv4 = 1,

    /// <summary>An IPv6 address.</summary>
    IPv6 = 2,
}
