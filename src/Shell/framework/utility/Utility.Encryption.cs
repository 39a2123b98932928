using System.Security.Cryptography;
using System.Text;
using Tolvane.Formats;

namespace Tolvane;

public static partial class Utility
{
    /// <summary>Byte scrambling, AES-CBC with zero padding and digests.</summary>
    public static class Encryption
    {
        /// <summary>How many leading bytes the quick XOR forms touch.</summary>
        public const int QuickEncryptLength = 220;

        /// <summary>A copy of the bytes whose first <see cref="QuickEncryptLength"/> bytes are XORed with the code.</summary>
        public static byte[]? GetQuickXorBytes(byte[]? bytes, byte[] code)
        {
            return bytes == null ? null : GetXorBytes(bytes, 0, Math.Min(QuickEncryptLength, bytes.Length), code);
        }

        /// <summary>XORs the first <see cref="QuickEncryptLength"/> bytes in place.</summary>
        public static void GetQuickSelfXorBytes(byte[]? bytes, byte[] code)
        {
            if (bytes != null)
            {
                GetSelfXorBytes(bytes, 0, Math.Min(QuickEncryptLength, bytes.Length), code);
            }
        }

        /// <summary>A copy of the bytes, every byte XORed with the code.</summary>
        public static byte[]? GetXorBytes(byte[]? bytes, byte[] code) => GetXorBytes(bytes, 0, -1, code);

        /// <summary>XORs every byte in place.</summary>
        public static void GetSelfXorBytes(byte[]? bytes, byte[] code) => GetSelfXorBytes(bytes, 0, -1, code);

        /// <summary>
        /// A copy of the bytes XORed over a range (a negative length means the whole array); the key position follows
        /// the absolute index. The input is left unchanged; null gives null.
        /// </summary>
        public static byte[]? GetXorBytes(byte[]? bytes, int startIndex, int length, byte[] code)
        {
            if (bytes == null)
            {
                return null;
            }

            byte[] results = (byte[])bytes.Clone();
            GetSelfXorBytes(results, startIndex, length, code);
            return results;
        }

        /// <summary>XORs a range of the bytes in place (a negative length means the whole array).</summary>
        public static void GetSelfXorBytes(byte[]? bytes, int startIndex, int length, byte[] code)
        {
            if (bytes == null)
            {
                return;
            }

            if (length < 0)
            {
                length = bytes.Length;
            }

            if (code == null)
            {
                throw new TolvaneException("Code is invalid.");
            }

            int codeLength = code.Length;
            if (codeLength <= 0)
            {
                throw new TolvaneException("Code length is invalid.");
            }

            if (startIndex < 0 || startIndex + (long)length > bytes.Length)
            {
                throw new TolvaneException("Start index or length is invalid.");
            }

            ByteXor.Apply(bytes.AsSpan(startIndex, length), code, startIndex);
        }

        /// <summary>The 16-byte MD5 digest of the bytes.</summary>
        [System.Diagnostics.CodeAnalysis.SuppressMessage("Security", "CA5351", Justification = "A given utility for the digests peers publish, as the app-version file's \"md5\"; nothing here trusts it for security.")]
        public static byte[] MD5(byte[] bytes) => System.Security.Cryptography.MD5.HashData(bytes);

        /// <summary>SHA-256 of the UTF-8 text as lower-case hexadecimal without separators.</summary>
        public static string CalculateSHA256(string text) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text)));

        /// <summary>AES-CBC encryption with zero padding: the output is the input padded to whole 16-byte blocks.</summary>
        public static byte[] Encrypt(byte[] data, byte[] key, byte[] iVector)
        {
            ArgumentNullException.ThrowIfNull(data);
            ArgumentNullException.ThrowIfNull(key);
            ArgumentNullException.ThrowIfNull(iVector);
            return PayloadCipher.Encrypt(data, key, iVector);
        }

        /// <summary>
        /// AES-CBC decryption with zero padding, the key size following the key. The padding is not removed: the
        /// output is as long as the input. Input that is no whole number of blocks fails with the platform's error.
        /// </summary>
        public static byte[] DecryptByte(byte[] data, byte[] key, byte[] iVector)
        {
            ArgumentNullException.ThrowIfNull(data);
            ArgumentNullException.ThrowIfNull(key);
            ArgumentNullException.ThrowIfNull(iVector);
            return PayloadCipher.Decrypt(data, key, iVector);
        }
    }
}
