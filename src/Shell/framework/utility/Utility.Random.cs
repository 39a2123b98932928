namespace Tolvane;

public static partial class Utility
{
    /// <summary>One shared pseudo-random generator; meant for the main thread.</summary>
    public static class Random
    {
        private static System.Random s_Random = new((int)(DateTime.UtcNow.Ticks & 0xFFFFFFFF));

        /// <summary>Replaces the generator with one seeded by <paramref name="seed"/>.</summary>
        public static void SetSeed(int seed) => s_Random = new System.Random(seed);

        /// <summary>A non-negative random int.</summary>
        public static int GetRandom() => s_Random.Next();

        /// <summary>A random int from 0 up to, not including, <paramref name="maxValue"/>.</summary>
        public static int GetRandom(int maxValue) => s_Random.Next(maxValue);

        /// <summary>A random int from <paramref name="minValue"/> up to, not including, <paramref name="maxValue"/>.</summary>
        public static int GetRandom(int minValue, int maxValue) => s_Random.Next(minValue, maxValue);

        /// <summary>A random double from 0.0 up to, not including, 1.0.</summary>
        public static double GetRandomDouble() => s_Random.NextDouble();

        /// <summary>Fills the buffer with random bytes.</summary>
        public static void GetRandomBytes(byte[] buffer) => s_Random.NextBytes(buffer);
    }
}
