using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Serialization;
using System.Text;
using System.Xml;

namespace Tolvane;

public static partial class Utility
{
    /// <summary>Screen-density conversions, byte conversions in the machine's byte order, text, colour and deep copy.</summary>
    public static class Converter
    {
        private const float InchesToCentimeters = 2.54f;
        private const float CentimetersToInches = 1f / InchesToCentimeters;

        /// <summary>Screen density in dots per inch; 0 until the launcher sets it.</summary>
        public static float ScreenDpi { get; set; }

        /// <summary>Whether the machine stores numbers least significant byte first.</summary>
        public static bool IsLittleEndian => BitConverter.IsLittleEndian;

        /// <summary>Pixels to centimetres at <see cref="ScreenDpi"/>.</summary>
        public static float GetCentimetersFromPixels(float pixels) => InchesToCentimeters * pixels / RequireDpi();

        /// <summary>Centimetres to pixels at <see cref="ScreenDpi"/>.</summary>
        public static float GetPixelsFromCentimeters(float centimeters) => CentimetersToInches * centimeters * RequireDpi();

        /// <summary>Pixels to inches at <see cref="ScreenDpi"/>.</summary>
        public static float GetInchesFromPixels(float pixels) => pixels / RequireDpi();

        /// <summary>Inches to pixels at <see cref="ScreenDpi"/>.</summary>
        public static float GetPixelsFromInches(float inches) => inches * RequireDpi();
        /// <summary>The bool as a new byte array.</summary>
        public static byte[] GetBytes(bool value) => ToBytes(Flag(value));

        /// <summary>Writes the bool at the start of the buffer.</summary>
        public static void GetBytes(bool value, byte[] buffer) => ToBytes(Flag(value), buffer, 0);

        /// <summary>Writes the bool into the buffer at a start index.</summary>
        public static void GetBytes(bool value, byte[] buffer, int startIndex) => ToBytes(Flag(value), buffer, startIndex);

        /// <summary>Reads a bool from the start of the array.</summary>
        public static bool GetBoolean(byte[] value) => FromBytes<byte>(value, 0) != 0;

        /// <summary>Reads a bool from the array at a start index.</summary>
        public static bool GetBoolean(byte[] value, int startIndex) => FromBytes<byte>(value, startIndex) != 0;
        /// <summary>The char as a new byte array.</summary>
        public static byte[] GetBytes(char value) => ToBytes(value);

        /// <summary>Writes the char at the start of the buffer.</summary>
        public static void GetBytes(char value, byte[] buffer) => ToBytes(value, buffer, 0);

        /// <summary>Writes the char into the buffer at a start index.</summary>
        public static void GetBytes(char value, byte[] buffer, int startIndex) => ToBytes(value, buffer, startIndex);

        /// <summary>Reads a char from the start of the array.</summary>
        public static char GetChar(byte[] value) => FromBytes<char>(value, 0);

        /// <summary>Reads a char from the array at a start index.</summary>
        public static char GetChar(byte[] value, int startIndex) => FromBytes<char>(value, startIndex);
        /// <summary>The short as a new byte array.</summary>
        public static byte[] GetBytes(short value) => ToBytes(value);

        /// <summary>Writes the short at the start of the buffer.</summary>
        public static void GetBytes(short value, byte[] buffer) => ToBytes(value, buffer, 0);

        /// <summary>Writes the short into the buffer at a start index.</summary>
        public static void GetBytes(short value, byte[] buffer, int startIndex) => ToBytes(value, buffer, startIndex);

        /// <summary>Reads a short from the start of the array.</summary>
        public static short GetInt16(byte[] value) => FromBytes<short>(value, 0);

        /// <summary>Reads a short from the array at a start index.</summary>
        public static short GetInt16(byte[] value, int startIndex) => FromBytes<short>(value, startIndex);
        /// <summary>The ushort as a new byte array.</summary>
        public static byte[] GetBytes(ushort value) => ToBytes(value);

        /// <summary>Writes the ushort at the start of the buffer.</summary>
        public static void GetBytes(ushort value, byte[] buffer) => ToBytes(value, buffer, 0);

        /// <summary>Writes the ushort into the buffer at a start index.</summary>
        public static void GetBytes(ushort value, byte[] buffer, int startIndex) => ToBytes(value, buffer, startIndex);

        /// <summary>Reads a ushort from the start of the array.</summary>
        public static ushort GetUInt16(byte[] value) => FromBytes<ushort>(value, 0);

        /// <summary>Reads a ushort from the array at a start index.</summary>
        public static ushort GetUInt16(byte[] value, int startIndex) => FromBytes<ushort>(value, startIndex);
        /// <summary>The int as a new byte array.</summary>
        public static byte[] GetBytes(int value) => ToBytes(value);

        /// <summary>Writes the int at the start of the buffer.</summary>
        public static void GetBytes(int value, byte[] buffer) => ToBytes(value, buffer, 0);

        /// <summary>Writes the int into the buffer at a start index.</summary>
        public static void GetBytes(int value, byte[] buffer, int startIndex) => ToBytes(value, buffer, startIndex);

        /// <summary>Reads a int from the start of the array.</summary>
        public static int GetInt32(byte[] value) => FromBytes<int>(value, 0);

        /// <summary>Reads a int from the array at a start index.</summary>
        public static int GetInt32(byte[] value, int startIndex) => FromBytes<int>(value, startIndex);
        /// <summary>The uint as a new byte array.</summary>
        public static byte[] GetBytes(uint value) => ToBytes(value);

        /// <summary>Writes the uint at the start of the buffer.</summary>
        public static void GetBytes(uint value, byte[] buffer) => ToBytes(value, buffer, 0);

        /// <summary>Writes the uint into the buffer at a start index.</summary>
        public static void GetBytes(uint value, byte[] buffer, int startIndex) => ToBytes(value, buffer, startIndex);

        /// <summary>Reads a uint from the start of the array.</summary>
        public static uint GetUInt32(byte[] value) => FromBytes<uint>(value, 0);

        /// <summary>Reads a uint from the array at a start index.</summary>
        public static uint GetUInt32(byte[] value, int startIndex) => FromBytes<uint>(value, startIndex);
        /// <summary>The long as a new byte array.</summary>
        public static byte[] GetBytes(long value) => ToBytes(value);

        /// <summary>Writes the long at the start of the buffer.</summary>
        public static void GetBytes(long value, byte[] buffer) => ToBytes(value, buffer, 0);

        /// <summary>Writes the long into the buffer at a start index.</summary>
        public static void GetBytes(long value, byte[] buffer, int startIndex) => ToBytes(value, buffer, startIndex);

        /// <summary>Reads a long from the start of the array.</summary>
        public static long GetInt64(byte[] value) => FromBytes<long>(value, 0);

        /// <summary>Reads a long from the array at a start index.</summary>
        public static long GetInt64(byte[] value, int startIndex) => FromBytes<long>(value, startIndex);
        /// <summary>The ulong as a new byte array.</summary>
        public static byte[] GetBytes(ulong value) => ToBytes(value);

        /// <summary>Writes the ulong at the start of the buffer.</summary>
        public static void GetBytes(ulong value, byte[] buffer) => ToBytes(value, buffer, 0);

        /// <summary>Writes the ulong into the buffer at a start index.</summary>
        public static void GetBytes(ulong value, byte[] buffer, int startIndex) => ToBytes(value, buffer, startIndex);

        /// <summary>Reads a ulong from the start of the array.</summary>
        public static ulong GetUInt64(byte[] value) => FromBytes<ulong>(value, 0);

        /// <summary>Reads a ulong from the array at a start index.</summary>
        public static ulong GetUInt64(byte[] value, int startIndex) => FromBytes<ulong>(value, startIndex);
        /// <summary>The float as a new byte array.</summary>
        public static byte[] GetBytes(float value) => ToBytes(value);

        /// <summary>Writes the float at the start of the buffer.</summary>
        public static void GetBytes(float value, byte[] buffer) => ToBytes(value, buffer, 0);

        /// <summary>Writes the float into the buffer at a start index.</summary>
        public static void GetBytes(float value, byte[] buffer, int startIndex) => ToBytes(value, buffer, startIndex);

        /// <summary>Reads a float from the start of the array.</summary>
        public static float GetSingle(byte[] value) => FromBytes<float>(value, 0);

        /// <summary>Reads a float from the array at a start index.</summary>
        public static float GetSingle(byte[] value, int startIndex) => FromBytes<float>(value, startIndex);
        /// <summary>The double as a new byte array.</summary>
        public static byte[] GetBytes(double value) => ToBytes(value);

        /// <summary>Writes the double at the start of the buffer.</summary>
        public static void GetBytes(double value, byte[] buffer) => ToBytes(value, buffer, 0);

        /// <summary>Writes the double into the buffer at a start index.</summary>
        public static void GetBytes(double value, byte[] buffer, int startIndex) => ToBytes(value, buffer, startIndex);

        /// <summary>Reads a double from the start of the array.</summary>
        public static double GetDouble(byte[] value) => FromBytes<double>(value, 0);

        /// <summary>Reads a double from the array at a start index.</summary>
        public static double GetDouble(byte[] value, int startIndex) => FromBytes<double>(value, startIndex);
        /// <summary>The text encoded as UTF-8.</summary>
        public static byte[] GetBytes(string value) => GetBytes(value, Encoding.UTF8);

        /// <summary>The text in the given encoding.</summary>
        public static byte[] GetBytes(string value, Encoding encoding)
        {
            if (value == null)
            {
                throw new TolvaneException("Value is invalid.");
            }

            if (encoding == null)
            {
                throw new TolvaneException("Encoding is invalid.");
            }

            return encoding.GetBytes(value);
        }

        /// <summary>The whole array decoded as UTF-8.</summary>
        public static string GetString(byte[] value) => GetString(value, Encoding.UTF8);

        /// <summary>The whole array decoded in the given encoding.</summary>
        public static string GetString(byte[] value, Encoding encoding)
        {
            if (value == null)
            {
                throw new TolvaneException("Value is invalid.");
            }

            return GetString(value, 0, value.Length, encoding);
        }

        /// <summary>A range of the array decoded as UTF-8.</summary>
        public static string GetString(byte[] value, int startIndex, int length) => GetString(value, startIndex, length, Encoding.UTF8);

        /// <summary>A range of the array decoded in the given encoding.</summary>
        public static string GetString(byte[] value, int startIndex, int length, Encoding encoding)
        {
            if (value == null)
            {
                throw new TolvaneException("Value is invalid.");
            }

            if (encoding == null)
            {
                throw new TolvaneException("Encoding is invalid.");
            }

            if (startIndex < 0 || length < 0 || startIndex + (long)length > value.Length)
            {
                throw new TolvaneException("Start index or length is invalid.");
            }

            return encoding.GetString(value, startIndex, length);
        }

        /// <summary>Red, green and blue (0 to 1) as hue, saturation and value (each 0 to 1).</summary>
        public static HSV RGB2HSV(Vector3 rgb)
        {
            float max = Math.Max(rgb.X, Math.Max(rgb.Y, rgb.Z));
            float min = Math.Min(rgb.X, Math.Min(rgb.Y, rgb.Z));
            float delta = max - min;
            float hue = 0f;
            if (delta > 0f)
            {
                if (max == rgb.X)
                {
                    hue = (rgb.Y - rgb.Z) / delta;
                    if (hue < 0f)
                    {
                        hue += 6f;
                    }
                }
                else if (max == rgb.Y)
                {
                    hue = ((rgb.Z - rgb.X) / delta) + 2f;
                }
                else
                {
                    hue = ((rgb.X - rgb.Y) / delta) + 4f;
                }

                hue /= 6f;
            }

            return new HSV(hue, max > 0f ? delta / max : 0f, max);
        }

        /// <summary>Hue, saturation and value (each 0 to 1) as red, green and blue (0 to 1).</summary>
        public static Vector3 HSV2RGB(HSV hsv)
        {
            float value = hsv.v;
            if (hsv.s <= 0f)
            {
                return new Vector3(value, value, value);
            }

            float sector = (hsv.h - MathF.Floor(hsv.h)) * 6f;
            int index = (int)MathF.Floor(sector);
            float fraction = sector - index;
            float p = value * (1f - hsv.s);
            float q = value * (1f - (hsv.s * fraction));
            float t = value * (1f - (hsv.s * (1f - fraction)));
            return index switch
            {
                0 => new Vector3(value, t, p),
                1 => new Vector3(q, value, p),
                2 => new Vector3(p, value, t),
                3 => new Vector3(p, q, value),
                4 => new Vector3(t, p, value),
                _ => new Vector3(value, p, q),
            };
        }

        /// <summary>
        /// A deep copy made by serialising the object graph into memory and reading it back (all fields of types
        /// marked serialisable, shared and circular references kept); a type that cannot be serialised fails with the
        /// platform's serialisation error.
        /// </summary>
        public static object Clone(object value)
        {
            if (value == null)
            {
                throw new TolvaneException("Value is invalid.");
            }

            var serializer = new DataContractSerializer(value.GetType(), new DataContractSerializerSettings { PreserveObjectReferences = true });
            using var stream = new MemoryStream();
            using (XmlDictionaryWriter writer = XmlDictionaryWriter.CreateBinaryWriter(stream, null, null, false))
            {
                serializer.WriteObject(writer, value);
            }

            stream.Position = 0;
            using XmlDictionaryReader reader = XmlDictionaryReader.CreateBinaryReader(stream, XmlDictionaryReaderQuotas.Max);
            return serializer.ReadObject(reader)!;
        }

        private static float RequireDpi()
        {
            float dpi = ScreenDpi;
            if (dpi <= 0f)
            {
                throw new TolvaneException("You must set screen DPI first.");
            }

            return dpi;
        }

        private static byte Flag(bool value) => value ? (byte)1 : (byte)0;

        private static byte[] ToBytes<T>(T value)
            where T : unmanaged
        {
            var bytes = new byte[Unsafe.SizeOf<T>()];
            MemoryMarshal.Write(bytes, in value);
            return bytes;
        }

        private static void ToBytes<T>(T value, byte[] buffer, int startIndex)
            where T : unmanaged
        {
            if (buffer == null)
            {
                throw new TolvaneException("Buffer is invalid.");
            }

            if (startIndex < 0 || startIndex + (long)Unsafe.SizeOf<T>() > buffer.Length)
            {
                throw new TolvaneException("Start index is invalid.");
            }

            MemoryMarshal.Write(buffer.AsSpan(startIndex), in value);
        }

        private static T FromBytes<T>(byte[] value, int startIndex)
            where T : unmanaged
        {
            if (value == null)
            {
                throw new TolvaneException("Value is invalid.");
            }

            if (startIndex < 0 || startIndex + (long)Unsafe.SizeOf<T>() > value.Length)
            {
                throw new TolvaneException("Start index is invalid.");
            }

            return MemoryMarshal.Read<T>(value.AsSpan(startIndex));
        }
    }
}
