namespace Tolvane;

public static partial class Utility
{
    public static partial class Compression
    {
        /// <summary>The replaceable compression codec behind the front.</summary>
        public interface ICompressionHelper
        {
            bool Compress(byte[] bytes, int offset, int length, Stream compressedStream);

            bool Compress(Stream stream, Stream compressedStream);

            bool Decompress(byte[] bytes, int offset, int length, Stream decompressedStream);

            bool Decompress(Stream stream, Stream decompressedStream);
        }
    }
}
