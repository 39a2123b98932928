namespace Tolvane;

public static partial class Utility
{
    public static partial class Verifier
    {
        /// <summary>Table-driven CRC-32 state.</summary>
        private sealed class Crc32
        {
            private const int TableLength = 256;
            private const uint DefaultPolynomial = 0xedb88320;
            private const uint DefaultSeed = 0xffffffff;

            private static readonly uint[] s_DefaultTable = BuildTable(DefaultPolynomial);

            private readonly uint m_Seed;
            private readonly uint[] m_Table;
            private uint m_Hash;

            public Crc32()
            {
                m_Seed = DefaultSeed;
                m_Table = s_DefaultTable;
                m_Hash = DefaultSeed;
            }

            /// <summary>The checksum of everything appended since the last initialisation.</summary>
            public uint Hash => ~m_Hash;

            public void Initialize() => m_Hash = m_Seed;

            public void Append(ReadOnlySpan<byte> bytes)
            {
                uint hash = m_Hash;
                foreach (byte b in bytes)
                {
                    hash = (hash >> 8) ^ m_Table[(b ^ hash) & 0xff];
                }

                m_Hash = hash;
            }

            private static uint[] BuildTable(uint polynomial)
            {
                var table = new uint[TableLength];
                for (uint i = 0; i < TableLength; i++)
                {
                    uint entry = i;
                    for (int j = 0; j < 8; j++)
                    {
                        entry = (entry & 1) == 1 ? (entry >> 1) ^ polynomial : entry >> 1;
                    }

                    table[i] = entry;
                }

                return table;
            }
        }
    }
}
