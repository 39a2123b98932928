using System.Collections;

namespace Tolvane;

public sealed partial class TolvaneLinkedList<T>
{
    /// <summary>Walks the values first to last without allocating.</summary>
    public struct Enumerator : IEnumerator<T>
    {
        private readonly LinkedList<T> m_LinkedList;
        private LinkedList<T>.Enumerator m_Enumerator;

        internal Enumerator(LinkedList<T>? linkedList)
        {
            if (linkedList == null)
            {
                throw new TolvaneException("Linked list is invalid.");
            }

            m_LinkedList = linkedList;
            m_Enumerator = linkedList.GetEnumerator();
        }

        /// <summary>The current value.</summary>
        public readonly T Current => m_Enumerator.Current;

        /// <inheritdoc />
        readonly object? IEnumerator.Current => m_Enumerator.Current;

        /// <summary>Nothing to release.</summary>
        public readonly void Dispose()
        {
        }

        /// <summary>Moves to the next value.</summary>
        public bool MoveNext() => m_Enumerator.MoveNext();

        /// <summary>Starts again before the first value.</summary>
        void IEnumerator.Reset() => m_Enumerator = m_LinkedList.GetEnumerator();
    }
}
