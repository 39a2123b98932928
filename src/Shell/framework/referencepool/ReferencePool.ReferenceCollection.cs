using System.Diagnostics;
using System.Runtime.CompilerServices;

namespace Tolvane;

public static partial class ReferencePool
{
    /// <summary>The free queue and counters of one record type.</summary>
    private sealed class ReferenceCollection
    {
        // The counters are statistics changed partly outside the queue's lock; they need not be exact while several
        // threads use one type at once.
        private readonly Queue<IReference> m_References;

        // Guards the queue. Holders only move a reference in or out and never call out (not even to a record's
        // constructor), so a spin lock that is taken with one atomic exchange and left with a plain store costs half
        // of what a monitor does on this path, where every record passes twice.
        private SpinLock m_Lock = new(enableThreadOwnerTracking: false);
        private readonly Type m_ReferenceType;
        private int m_UsingReferenceCount;
        private int m_AcquireReferenceCount;
        private int m_ReleaseReferenceCount;
        private int m_AddReferenceCount;
        private int m_RemoveReferenceCount;
        private volatile bool m_IsForgotten;

        public ReferenceCollection(Type referenceType)
        {
            m_References = new Queue<IReference>();
            m_ReferenceType = referenceType;
        }

        public Type ReferenceType => m_ReferenceType;

        // Set once ClearAll dropped the collection, so that a per-type cache holding it looks the type up again.
        public bool IsForgotten
        {
            get => m_IsForgotten;
            set => m_IsForgotten = value;
        }

        public int UnusedReferenceCount => m_References.Count;

        public int UsingReferenceCount => m_UsingReferenceCount;

        public int AcquireReferenceCount => m_AcquireReferenceCount;

        public int ReleaseReferenceCount => m_ReleaseReferenceCount;

        public int AddReferenceCount => m_AddReferenceCount;

        public int RemoveReferenceCount => m_RemoveReferenceCount;

        // Inlined into the pool's own inlined Acquire<T>, so that with the caller's exact T the type check is a
        // compare with a constant and the constructor a direct allocation.
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public T Acquire<T>()
            where T : class, IReference, new()
        {
            if (typeof(T) != m_ReferenceType)
            {
                throw new TolvaneException("Type is invalid.");
            }

            m_UsingReferenceCount++;
            m_AcquireReferenceCount++;
            using (Hold())
            {
                if (m_References.TryDequeue(out IReference? reference))
                {
                    // Every queued record is of exactly this type (releases pick the collection by the record's
                    // run-time type, additions create this type), so the cast cannot fail and is not checked again.
                    return Unsafe.As<T>(reference);
                }
            }

            m_AddReferenceCount++;
            return new T();
        }

        public IReference Acquire()
        {
            m_UsingReferenceCount++;
            m_AcquireReferenceCount++;
            using (Hold())
            {
                if (m_References.Count > 0)
                {
                    return m_References.Dequeue();
                }
            }

            m_AddReferenceCount++;
            return CreateRecord();
        }

        // Generic so that a caller that knows the record's exact type calls its Clear directly.
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public void Release<T>(T reference)
            where T : class, IReference
        {
            // The typed acquire takes queued records without a type check.
            Debug.Assert(reference.GetType() == m_ReferenceType, "a record goes back to the collection of its own type");
            reference.Clear();
            using (Hold())
            {
                if (m_EnableStrictCheck && m_References.Contains(reference))
                {
                    throw new TolvaneException("The reference has been released.");
                }

                m_References.Enqueue(reference);
            }

            m_ReleaseReferenceCount++;
            m_UsingReferenceCount--;
        }

        public void Add<T>(int count)
            where T : class, IReference, new()
        {
            if (typeof(T) != m_ReferenceType)
            {
                throw new TolvaneException("Type is invalid.");
            }

            // A negative count would otherwise run the statistic backwards while creating nothing.
            count = Math.Max(count, 0);
            var created = new IReference[count];
            for (int i = 0; i < count; i++)
            {
                created[i] = new T();
            }

            Enqueue(created);
        }

        public void Add(int count)
        {
            count = Math.Max(count, 0);
            var created = new IReference[count];
            for (int i = 0; i < count; i++)
            {
                created[i] = CreateRecord();
            }

            Enqueue(created);
        }

        // Records are built before the lock is taken: the lock is not re-entrant, and a record's constructor may use
        // its own type's pool.
        private void Enqueue(IReference[] created)
        {
            using (Hold())
            {
                m_AddReferenceCount += created.Length;
                foreach (IReference reference in created)
                {
                    m_References.Enqueue(reference);
                }
            }
        }

        public void Remove(int count)
        {
            using (Hold())
            {
                count = Math.Clamp(count, 0, m_References.Count);
                m_RemoveReferenceCount += count;
                while (count-- > 0)
                {
                    m_References.Dequeue();
                }
            }
        }

        public void RemoveAll()
        {
            using (Hold())
            {
                m_RemoveReferenceCount += m_References.Count;
                m_References.Clear();
            }
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private QueueHold Hold()
        {
            bool taken = false;
            m_Lock.Enter(ref taken);
            return new QueueHold(this);
        }

        // Leaves the queue's lock when the using block ends, also by an exception.
        private readonly ref struct QueueHold(ReferenceCollection collection)
        {
            [MethodImpl(MethodImplOptions.AggressiveInlining)]
            public void Dispose() => collection.m_Lock.Exit(useMemoryBarrier: false);
        }

        // A created object that is no record is a cast failure, as for any wrongly typed pool request.
        private IReference CreateRecord() => (IReference)Activator.CreateInstance(m_ReferenceType)!;
    }
}
