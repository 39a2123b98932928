namespace Tolvane;

public static partial class Utility
{
    /// <summary>CRC-32 checksums (reflected polynomial 0xEDB88320, initial value all ones, final complement).</summary>
    public static partial class Verifier
    {
        private const int CachedBytesLength = 0x1000;

        // One read buffer and one checksum state for the whole process; the lock lets workers use them too.
        private static readonly byte[] s_CachedBytes = new byte[CachedBytesLength];
        private static readonly Crc32 s_Algorithm = new();

        /// <summary>The checksum of the whole array.</summary>
        public static int GetCrc32(byte[] bytes)
        {
            if (bytes == null)
            {
                throw new TolvaneException("Bytes is invalid.");
            }

            return GetCrc32(bytes, 0, bytes.Length);
        }

        /// <summary>The checksum of a range of the array.</summary>
        public static int GetCrc32(byte[] bytes, int offset, int length)
        {
            if (bytes == null)
            {
                throw new TolvaneException("Bytes is invalid.");
            }

            if (offset < 0 || length < 0 || offset + (long)length > bytes.Length)
            {
                throw new TolvaneException("Offset or length is invalid.");
            }

            lock (s_Algorithm)
            {
                s_Algorithm.Initialize();
                s_Algorithm.Append(bytes.AsSpan(offset, length));
                return (int)s_Algorithm.Hash;
            }
        }

        /// <summary>The checksum of everything left to read in the stream.</summary>
        public static int GetCrc32(Stream stream)
        {
            if (stream == null)
            {
                throw new TolvaneException("Stream is invalid.");
            }

            lock (s_Algorithm)
            {
                s_Algorithm.Initialize();
                int read;
                while ((read = stream.Read(s_CachedBytes, 0, CachedBytesLength)) > 0)
                {
                    s_Algorithm.Append(s_CachedBytes.AsSpan(0, read));
                }

                Array.Clear(s_CachedBytes);
                return (int)s_Algorithm.Hash;
            }
        }

        /// <summary>
        /// The checksum of the stream's content as it reads once its first <paramref name="length"/> bytes are XORed
        /// with the code (key position following the byte's position; a negative length means every byte).
        /// </summary>
        public static int GetCrc32(Stream stream, byte[] code, int length)
        {
            if (stream == null)
            {
                throw new TolvaneException("Stream is invalid.");
            }

            if (code == null || code.Length == 0)
            {
                throw new TolvaneException("Code is invalid.");
            }

            long xorLength = length < 0 ? long.MaxValue : length;
            lock (s_Algorithm)
            {
                s_Algorithm.Initialize();
                long position = 0;
                int read;
                while ((read = stream.Read(s_CachedBytes, 0, CachedBytesLength)) > 0)
                {
                    for (int i = 0; i < read && position + i < xorLength; i++)
                    {
                        s_CachedBytes[i] ^= code[(position + i) % code.Length];
                    }

                    s_Algorithm.Append(s_CachedBytes.AsSpan(0, read));
                    position += read;
                }

                Array.Clear(s_CachedBytes);
                return (int)s_Algorithm.Hash;
            }
        }

        /// <summary>The checksum as 4 bytes, most significant first.</summary>
        public static byte[] GetCrc32Bytes(int crc32)
        {
            var bytes = new byte[4];
            GetCrc32Bytes(crc32, bytes, 0);
            return bytes;
        }

        /// <summary>Writes the checksum as 4 bytes, most significant first, at an offset.</summary>
        public static void GetCrc32Bytes(int crc32, byte[] bytes, int offset)
        {
            if (bytes == null)
            {
                throw new TolvaneException("Bytes is invalid.");
            }

            if (offset < 0 || offset + 4L > bytes.Length)
            {
                throw new TolvaneException("Offset or length is invalid.");
            }

            System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(offset), crc32);
        }
    }
}
