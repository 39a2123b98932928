using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;
using System.Text.RegularExpressions;
using Tolvane.GamePack;

namespace Shell.Tests.GamePack;

/// <summary>
/// Measures records as the runtime really lays them out (sizes and field offsets taken from the running code, not
/// from the declarations), so tests can compare them with the servers' layout rule.
/// </summary>
internal static class RecordLayout
{
    private static readonly HashSet<string?> RecordNamespaces = new()
    {
        "Jaxo_pack", "Jaxo_pack_zjnpyf", "Jaxo_pack_wolong", "Jaxo_pack_ncst", "Jaxo_pack_pdk", "Jaxo_pack_ergp",
        "Jaxo_pack_base_xw", "UNiuniuMemRecord", "UPaiJiuMemRecord", "Game.Data", null,
    };

    private static readonly ConcurrentDictionary<FieldInfo, int> Offsets = new();

    /// <summary>Every public record (value type, not an enumeration) of the game-record namespaces.</summary>
    public static IEnumerable<Type> AllRecords() =>
        typeof(RecordBytes).Assembly.GetTypes()
            .Where(t => t.IsValueType && !t.IsEnum && t.IsPublic && RecordNamespaces.Contains(t.Namespace));

    public static int SizeOf(Type type) =>
        (int)typeof(Unsafe).GetMethod(nameof(Unsafe.SizeOf))!.MakeGenericMethod(type).Invoke(null, null)!;

    /// <summary>The instance fields in declaration order.</summary>
    public static FieldInfo[] Fields(Type type) =>
        type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
            .OrderBy(f => f.MetadataToken).ToArray();

    public static bool IsInlineArray(Type type) => type.IsDefined(typeof(InlineArrayAttribute), false);

    public static int InlineLength(Type type) => type.GetCustomAttribute<InlineArrayAttribute>()!.Length;

    public static Type ElementType(Type inlineArray) => Fields(inlineArray)[0].FieldType;

    /// <summary>The byte offset of <paramref name="field"/> within its declaring type, read from the compiled layout.</summary>
    public static int OffsetOf(FieldInfo field) => Offsets.GetOrAdd(field, static f =>
    {
        var owner = f.DeclaringType!;
        var method = new DynamicMethod("offset_" + f.Name, typeof(nint), [owner.MakeByRefType()], typeof(RecordLayout).Module, true);
        var il = method.GetILGenerator();
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Ldflda, f);
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Sub);
        il.Emit(OpCodes.Ret);
        object?[] args = [Activator.CreateInstance(owner)];
        return (int)(nint)method.Invoke(null, args)!;
    });

    /// <summary>
    /// Offset and size of a field path such as "wj[2].que_shui[4].Pai" inside <paramref name="root"/>; an index selects
    /// one element of an inline array.
    /// </summary>
    public static (int Offset, int Size) Locate(Type root, string path)
    {
        var type = root;
        int offset = 0;
        foreach (var step in path.Split('.'))
        {
            var match = Regex.Match(step, @"^(\w+)(?:\[(\d+)\])?$");
            Assert.True(match.Success, $"bad field path step '{step}'");
            var field = type.GetField(match.Groups[1].Value) ?? throw new ArgumentException($"{type.FullName} has no field {step}");
            offset += OffsetOf(field);
            type = field.FieldType;
            if (match.Groups[2].Success)
            {
                int index = int.Parse(match.Groups[2].Value, CultureInfo.InvariantCulture);
                Assert.True(IsInlineArray(type) && index < InlineLength(type), $"{step} is not an element of an inline array");
                type = ElementType(type);
                offset += index * SizeOf(type);
            }
        }
        return (offset, SizeOf(type));
    }
}
