using System.Collections.Concurrent;
using System.Runtime.CompilerServices;

namespace Tolvane;

/// <summary>
/// Process-wide recycling pool of small records: one free queue per concrete record type. Acquisition is first in,
/// first out (the record released longest ago comes back first) and a release clears the record.
/// </summary>
public static partial class ReferencePool
{
    // Lookups of a known type read the map without the registry lock (every record passes through here);
    // creating a collection, listing them and forgetting them take it. The list keeps the order in which types
    // were first used, which the debugger shows; collections are only ever forgotten all at once.
    private static readonly ConcurrentDictionary<Type, ReferenceCollection> s_ReferenceCollections = new();
    private static readonly List<ReferenceCollection> s_CollectionsInOrder = new();
    private static readonly Lock s_RegistryLock = new();
    private static bool m_EnableStrictCheck;

    /// <summary>Whether run-time types and double releases are checked (off by default).</summary>
    public static bool EnableStrictCheck
    {
        get => m_EnableStrictCheck;
        set => m_EnableStrictCheck = value;
    }

    /// <summary>Number of record types used since start or since the last <see cref="ClearAll"/>.</summary>
    public static int Count => s_CollectionsInOrder.Count;

    /// <summary>One snapshot per record type, in the order the types were first used.</summary>
    public static ReferencePoolInfo[] GetAllReferencePoolInfos()
    {
        lock (s_RegistryLock)
        {
            var results = new ReferencePoolInfo[s_CollectionsInOrder.Count];
            for (int i = 0; i < results.Length; i++)
            {
                ReferenceCollection collection = s_CollectionsInOrder[i];
                results[i] = new ReferencePoolInfo(collection.ReferenceType, collection.UnusedReferenceCount,
                    collection.UsingReferenceCount, collection.AcquireReferenceCount, collection.ReleaseReferenceCount);
            }

            return results;
        }
    }

    /// <summary>Discards every free record of every type and forgets all types, so their counters start again.</summary>
    public static void ClearAll()
    {
        lock (s_RegistryLock)
        {
            foreach (ReferenceCollection collection in s_CollectionsInOrder)
            {
                collection.RemoveAll();
                collection.IsForgotten = true;
            }

            s_ReferenceCollections.Clear();
            s_CollectionsInOrder.Clear();
        }
    }

    /// <summary>A recycled record of type T, or a new one when its queue is empty.</summary>
    // Inlined so that the caller's exact T resolves the type's slot and the record's constructor directly.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static T Acquire<T>()
        where T : class, IReference, new()
    {
        return GetReferenceCollection<T>().Acquire<T>();
    }

    /// <summary>A recycled or new record of a type given at run time.</summary>
    public static IReference Acquire(Type referenceType)
    {
        InternalCheckReferenceType(referenceType);
        return GetReferenceCollection(referenceType).Acquire();
    }

    /// <summary>Clears the record and returns it to the free queue of its own run-time type.</summary>
    public static void Release(IReference reference)
    {
        if (reference == null)
        {
            throw new TolvaneException("Reference is invalid.");
        }

        Type referenceType = reference.GetType();
        InternalCheckReferenceType(referenceType);
        GetReferenceCollection(referenceType).Release(reference);
    }

    /// <summary>
    /// Clears the record and returns it to the free queue of its own run-time type; the form callers reach when the
    /// record's type is known where they release it.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Release<T>(T reference)
        where T : class, IReference
    {
        // A record seen through a base type or an interface belongs to the queue of what it really is; null takes
        // the same road and its refusal.
        if (reference?.GetType() != typeof(T))
        {
            Release((IReference)reference!);
            return;
        }

        if (m_EnableStrictCheck)
        {
            InternalCheckReferenceType(typeof(T));
        }

        GetReferenceCollection<T>().Release(reference);
    }

    /// <summary>Creates <paramref name="count"/> records of type T and puts them in the free queue.</summary>
    public static void Add<T>(int count)
        where T : class, IReference, new()
    {
        GetReferenceCollection<T>().Add<T>(count);
    }

    /// <summary>Creates <paramref name="count"/> records of a run-time type and puts them in the free queue.</summary>
    public static void Add(Type referenceType, int count)
    {
        InternalCheckReferenceType(referenceType);
        GetReferenceCollection(referenceType).Add(count);
    }

    /// <summary>Discards up to <paramref name="count"/> free records of type T, the oldest first.</summary>
    public static void Remove<T>(int count)
        where T : class, IReference
    {
        GetReferenceCollection<T>().Remove(count);
    }

    /// <summary>Discards up to <paramref name="count"/> free records of a run-time type, the oldest first.</summary>
    public static void Remove(Type referenceType, int count)
    {
        InternalCheckReferenceType(referenceType);
        GetReferenceCollection(referenceType).Remove(count);
    }

    /// <summary>Discards every free record of type T.</summary>
    public static void RemoveAll<T>()
        where T : class, IReference
    {
        GetReferenceCollection<T>().RemoveAll();
    }

    /// <summary>Discards every free record of a run-time type.</summary>
    public static void RemoveAll(Type referenceType)
    {
        InternalCheckReferenceType(referenceType);
        GetReferenceCollection(referenceType).RemoveAll();
    }

    /// <summary>Created and discarded totals of one type, which the public snapshot leaves out.</summary>
    internal static (int Added, int Removed) GetCreationCounts(Type referenceType)
    {
        ReferenceCollection collection = GetReferenceCollection(referenceType);
        return (collection.AddReferenceCount, collection.RemoveReferenceCount);
    }

    private static void InternalCheckReferenceType(Type? referenceType)
    {
        if (!m_EnableStrictCheck)
        {
            return;
        }

        if (referenceType == null)
        {
            throw new TolvaneException("Reference type is invalid.");
        }

        if (!referenceType.IsClass || referenceType.IsAbstract)
        {
            throw new TolvaneException("Reference type is not a non-abstract class type.");
        }

        if (!typeof(IReference).IsAssignableFrom(referenceType))
        {
            throw new TolvaneException(Utility.Text.Format("Reference type '{0}' is invalid.", referenceType.FullName));
        }
    }

    // The collection of a type known at compile time, found without the map once it was looked up: every record
    // passes through here. A cached collection that ClearAll forgot is looked up again.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static ReferenceCollection GetReferenceCollection<T>()
        where T : class, IReference
    {
        ReferenceCollection? collection = CollectionOf<T>.s_Collection;
        return collection is not null && !collection.IsForgotten ? collection : FindReferenceCollection<T>();
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Usage", "CA2263", Justification = "The generic lookup's slow path: the generic overload would come back here.")]
    private static ReferenceCollection FindReferenceCollection<T>()
        where T : class, IReference
    {
        ReferenceCollection collection = GetReferenceCollection(typeof(T));
        CollectionOf<T>.s_Collection = collection;
        return collection;
    }

    private static ReferenceCollection GetReferenceCollection(Type? referenceType)
    {
        if (referenceType == null)
        {
            throw new TolvaneException("ReferenceType is invalid.");
        }

        if (s_ReferenceCollections.TryGetValue(referenceType, out ReferenceCollection? collection))
        {
            return collection;
        }

        lock (s_RegistryLock)
        {
            if (!s_ReferenceCollections.TryGetValue(referenceType, out collection))
            {
                collection = new ReferenceCollection(referenceType);
                s_ReferenceCollections[referenceType] = collection;
                s_CollectionsInOrder.Add(collection);
            }

            return collection;
        }
    }

    // One slot per record type, filled on the type's first use after start or after ClearAll.
    private static class CollectionOf<T>
        where T : class, IReference
    {
        public static ReferenceCollection? s_Collection;
    }
}
