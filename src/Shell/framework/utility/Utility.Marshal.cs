using InteropMarshal = System.Runtime.InteropServices.Marshal;

namespace Tolvane;

public static partial class Utility
{
    /// <summary>Copies fixed-layout records to and from bytes through one cached unmanaged buffer (main thread).</summary>
    public static class Marshal
    {
        private const int BlockSize = 1024 * 4;
        private static IntPtr s_CachedHGlobalPtr = IntPtr.Zero;
        private static int s_CachedHGlobalSize;

        /// <summary>Size in bytes of the cached unmanaged buffer (0 when there is none).</summary>
        public static int CachedHGlobalSize => s_CachedHGlobalPtr == IntPtr.Zero ? 0 : s_CachedHGlobalSize;

        /// <summary>Makes the cached buffer at least <paramref name="ensureSize"/> bytes, in whole 4096-byte blocks.</summary>
        public static void EnsureCachedHGlobalSize(int ensureSize)
        {
            if (ensureSize < 0)
            {
                throw new TolvaneException("Ensure size is invalid.");
            }

            if (ensureSize > CachedHGlobalSize)
            {
                FreeCachedHGlobal();
                long rounded = ((long)ensureSize - 1 + BlockSize) / BlockSize * BlockSize;
                int size = rounded > int.MaxValue ? ensureSize : (int)rounded;
                s_CachedHGlobalPtr = InteropMarshal.AllocHGlobal(size);
                s_CachedHGlobalSize = size;
            }
        }

        /// <summary>Frees the cached unmanaged buffer.</summary>
        public static void FreeCachedHGlobal()
        {
            if (s_CachedHGlobalPtr != IntPtr.Zero)
            {
                InteropMarshal.FreeHGlobal(s_CachedHGlobalPtr);
                s_CachedHGlobalPtr = IntPtr.Zero;
                s_CachedHGlobalSize = 0;
            }
        }

        /// <summary>The record's bytes in its marshalled layout.</summary>
        public static byte[] StructureToBytes<T>(T structure) => StructureToBytes(structure, InteropMarshal.SizeOf<T>());

        /// <summary>The record's first <paramref name="structureSize"/> marshalled bytes.</summary>
        public static byte[] StructureToBytes<T>(T structure, int structureSize)
        {
            if (structureSize < 0)
            {
                throw new TolvaneException("Structure size is invalid.");
            }

            var result = new byte[structureSize];
            StructureToBytes(structure, structureSize, result, 0);
            return result;
        }

        /// <summary>Writes the record's marshalled bytes at the start of <paramref name="result"/>.</summary>
        public static void StructureToBytes<T>(T structure, byte[] result) => StructureToBytes(structure, InteropMarshal.SizeOf<T>(), result, 0);

        /// <summary>Writes the record's first <paramref name="structureSize"/> bytes at the start of <paramref name="result"/>.</summary>
        public static void StructureToBytes<T>(T structure, int structureSize, byte[] result) => StructureToBytes(structure, structureSize, result, 0);

        /// <summary>Writes the record's first <paramref name="structureSize"/> bytes into <paramref name="result"/> at a start index.</summary>
        public static void StructureToBytes<T>(T structure, int structureSize, byte[] result, int startIndex)
        {
            if (structureSize < 0)
            {
                throw new TolvaneException("Structure size is invalid.");
            }

            if (result == null)
            {
                throw new TolvaneException("Result is invalid.");
            }

            if (startIndex < 0)
            {
                throw new TolvaneException("Start index is invalid.");
            }

            if (startIndex + (long)structureSize > result.Length)
            {
                throw new TolvaneException("Result length is not enough.");
            }

            int layoutSize = InteropMarshal.SizeOf<T>();
            EnsureCachedHGlobalSize(Math.Max(structureSize, layoutSize));
            InteropMarshal.StructureToPtr(structure!, s_CachedHGlobalPtr, false);

            // Bytes past the record's layout are zero rather than whatever an earlier call left in the buffer.
            for (int i = layoutSize; i < structureSize; i++)
            {
                InteropMarshal.WriteByte(s_CachedHGlobalPtr, i, 0);
            }

            InteropMarshal.Copy(s_CachedHGlobalPtr, result, startIndex, structureSize);
        }

        /// <summary>A record read from the start of the bytes.</summary>
        public static T BytesToStructure<T>(byte[] buffer) => BytesToStructure<T>(InteropMarshal.SizeOf<T>(), buffer, 0);

        /// <summary>A record read from the bytes at a start index.</summary>
        public static T BytesToStructure<T>(byte[] buffer, int startIndex) => BytesToStructure<T>(InteropMarshal.SizeOf<T>(), buffer, startIndex);

        /// <summary>A record read from the first <paramref name="structureSize"/> bytes.</summary>
        public static T BytesToStructure<T>(int structureSize, byte[] buffer) => BytesToStructure<T>(structureSize, buffer, 0);

        /// <summary>A record read from <paramref name="structureSize"/> bytes at a start index.</summary>
        public static T BytesToStructure<T>(int structureSize, byte[] buffer, int startIndex)
        {
            if (structureSize < 0)
            {
                throw new TolvaneException("Structure size is invalid.");
            }

            if (buffer == null)
            {
                throw new TolvaneException("Buffer is invalid.");
            }

            if (startIndex < 0)
            {
                throw new TolvaneException("Start index is invalid.");
            }

            if (startIndex + (long)structureSize > buffer.Length)
            {
                throw new TolvaneException("Buffer length is not enough.");
            }

            int layoutSize = InteropMarshal.SizeOf<T>();
            EnsureCachedHGlobalSize(Math.Max(structureSize, layoutSize));

            // Bytes the caller did not supply read as zero rather than as whatever the buffer held before.
            for (int i = structureSize; i < layoutSize; i++)
            {
                InteropMarshal.WriteByte(s_CachedHGlobalPtr, i, 0);
            }

            InteropMarshal.Copy(buffer, startIndex, s_CachedHGlobalPtr, structureSize);
            return InteropMarshal.PtrToStructure<T>(s_CachedHGlobalPtr)!;
        }
    }
}
