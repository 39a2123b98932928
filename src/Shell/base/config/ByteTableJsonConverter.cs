using Tolvane.Formats;

namespace GameBase;

/// <summary>
/// Reads and writes a byte table as a JSON array of numbers 0 to 255 (<see cref="ByteTableConverter"/>, the form the
/// tools read the same settings files in), under the name the settings classes know it by.
/// </summary>
public sealed class ByteTableJsonConverter : ByteTableConverter
{
}
