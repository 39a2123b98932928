namespace Tolvane;

public static partial class Utility
{
    /// <summary>Compression front over a replaceable helper; the launcher installs the gzip helper at start-up.</summary>
    public static partial class Compression
    {
        private static ICompressionHelper? s_CompressionHelper;

        /// <summary>Installs the helper, replacing any earlier one.</summary>
        public static void SetCompressionHelper(ICompressionHelper compressionHelper) => s_CompressionHelper = compressionHelper;

        /// <summary>Compresses the whole array; null when the helper answers false.</summary>
        public static byte[]? Compress(byte[] bytes)
        {
            if (bytes == null)
            {
                throw new TolvaneException("Bytes is invalid.");
            }

            return Compress(bytes, 0, bytes.Length);
        }

        /// <summary>Compresses the whole array into the stream.</summary>
        public static bool Compress(byte[] bytes, Stream compressedStream)
        {
            if (bytes == null)
            {
                throw new TolvaneException("Bytes is invalid.");
            }

            return Compress(bytes, 0, bytes.Length, compressedStream);
        }

        /// <summary>Compresses a range of the array; null when the helper answers false.</summary>
        public static byte[]? Compress(byte[] bytes, int offset, int length)
        {
            using var compressedStream = new MemoryStream();
            return Compress(bytes, offset, length, compressedStream) ? compressedStream.ToArray() : null;
        }

        /// <summary>Compresses a range of the array into the stream.</summary>
        public static bool Compress(byte[] bytes, int offset, int length, Stream compressedStream)
        {
            ICompressionHelper helper = CheckHelper();
            CheckRange(bytes, offset, length);
            if (compressedStream == null)
            {
                throw new TolvaneException("Compressed stream is invalid.");
            }

            return Run(() => helper.Compress(bytes, offset, length, compressedStream), "Can not compress with exception '{0}'.");
        }

        /// <summary>Compresses the rest of the stream; null when the helper answers false.</summary>
        public static byte[]? Compress(Stream stream)
        {
            using var compressedStream = new MemoryStream();
            return Compress(stream, compressedStream) ? compressedStream.ToArray() : null;
        }

        /// <summary>Compresses the rest of the stream into another stream.</summary>
        public static bool Compress(Stream stream, Stream compressedStream)
        {
            ICompressionHelper helper = CheckHelper();
            if (stream == null)
            {
                throw new TolvaneException("Stream is invalid.");
            }

            if (compressedStream == null)
            {
                throw new TolvaneException("Compressed stream is invalid.");
            }

            return Run(() => helper.Compress(stream, compressedStream), "Can not compress with exception '{0}'.");
        }

        /// <summary>Decompresses the whole array; null when the helper answers false.</summary>
        public static byte[]? Decompress(byte[] bytes)
        {
            if (bytes == null)
            {
                throw new TolvaneException("Bytes is invalid.");
            }

            return Decompress(bytes, 0, bytes.Length);
        }

        /// <summary>Decompresses the whole array into the stream.</summary>
        public static bool Decompress(byte[] bytes, Stream decompressedStream)
        {
            if (bytes == null)
            {
                throw new TolvaneException("Bytes is invalid.");
            }

            return Decompress(bytes, 0, bytes.Length, decompressedStream);
        }

        /// <summary>Decompresses a range of the array; null when the helper answers false.</summary>
        public static byte[]? Decompress(byte[] bytes, int offset, int length)
        {
            using var decompressedStream = new MemoryStream();
            return Decompress(bytes, offset, length, decompressedStream) ? decompressedStream.ToArray() : null;
        }

        /// <summary>Decompresses a range of the array into the stream.</summary>
        public static bool Decompress(byte[] bytes, int offset, int length, Stream decompressedStream)
        {
            ICompressionHelper helper = CheckHelper();
            CheckRange(bytes, offset, length);
            if (decompressedStream == null)
            {
                throw new TolvaneException("Decompressed stream is invalid.");
            }

            return Run(() => helper.Decompress(bytes, offset, length, decompressedStream), "Can not decompress with exception '{0}'.");
        }

        /// <summary>Decompresses the rest of the stream; null when the helper answers false.</summary>
        public static byte[]? Decompress(Stream stream)
        {
            using var decompressedStream = new MemoryStream();
            return Decompress(stream, decompressedStream) ? decompressedStream.ToArray() : null;
        }

        /// <summary>Decompresses the rest of the stream into another stream.</summary>
        public static bool Decompress(Stream stream, Stream decompressedStream)
        {
            ICompressionHelper helper = CheckHelper();
            if (stream == null)
            {
                throw new TolvaneException("Stream is invalid.");
            }

            if (decompressedStream == null)
            {
                throw new TolvaneException("Decompressed stream is invalid.");
            }

            return Run(() => helper.Decompress(stream, decompressedStream), "Can not decompress with exception '{0}'.");
        }

        private static ICompressionHelper CheckHelper() =>
            s_CompressionHelper ?? throw new TolvaneException("Compressed helper is invalid.");

        private static void CheckRange(byte[] bytes, int offset, int length)
        {
            if (bytes == null)
            {
                throw new TolvaneException("Bytes is invalid.");
            }

            if (offset < 0 || length < 0 || length > bytes.Length - offset)
            {
                throw new TolvaneException("Offset or length is invalid.");
            }
        }

        private static bool Run(Func<bool> operation, string failureFormat)
        {
            try
            {
                return operation();
            }
            catch (TolvaneException)
            {
                throw;
            }
            catch (Exception exception)
            {
                throw new TolvaneException(Text.Format(failureFormat, exception.ToString()), exception);
            }
        }
    }
}
