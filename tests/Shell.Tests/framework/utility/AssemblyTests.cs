/*
 * Checks that types can be looked up by full name across the loaded assemblies, including one
 * loaded from bytes while the test runs. The lookup works from a process-wide list of assemblies
 * that changes only on a refresh, so code loaded later stays invisible until then. BuildLibrary
 * makes a small real assembly in memory for that case, and the remaining tests cover known types,
 * the list-filling form and the error messages.
 */
using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.Loader;
using Tolvane;

namespace Shell.Tests.Framework;

public sealed class AssemblyTests
{
    [Fact]
    public void A_type_of_code_loaded_from_bytes_into_its_own_load_context_is_found_after_a_refresh()
    {
        byte[] image = BuildLibrary("BytesLoadedLibrary", "Loaded.FromBytes.Marker");
        // A separate load context keeps the library out of the default one, so the lookup has to
        // find assemblies in other contexts as well.
        var context = new AssemblyLoadContext("bytes-test", isCollectible: true);
        System.Reflection.Assembly loaded = context.LoadFromStream(new MemoryStream(image));

        // The library is already loaded here, yet the lookup misses it. This miss must not be
        // remembered past the refresh, since the same name is asked for again below.
        Assert.Null(Utility.Assembly.GetType("Loaded.FromBytes.Marker"));
        Utility.Assembly.RefreshAllAssemblies();

        Type? found = Utility.Assembly.GetType("Loaded.FromBytes.Marker");
        Assert.NotNull(found);
        Assert.Same(loaded, found.Assembly);
        Assert.Contains(loaded, Utility.Assembly.GetAssemblies());
        Assert.Same(found, Utility.Assembly.GetType("Loaded.FromBytes.Marker"));
    }

    [Fact]
    public void Types_of_the_shell_and_the_platform_are_found_by_full_name()
    {
        Assert.Same(typeof(TolvaneEntry), Utility.Assembly.GetType("Tolvane.TolvaneEntry"));
        Assert.Same(typeof(Uri), Utility.Assembly.GetType("System.Uri"));
        Assert.Same(typeof(AssemblyTests), Utility.Assembly.GetType(typeof(AssemblyTests).FullName!));
        Assert.Null(Utility.Assembly.GetType("No.Such.Type"));
    }

    /// <summary>
    /// The list starts with a type that the call itself also returns. If the old content were kept,
    /// that type would appear twice and the distinct count would be lower than the list's count.
    /// </summary>
    [Fact]
    public void The_list_form_empties_the_callers_list_first()
    {
        var results = new List<Type> { typeof(AssemblyTests) };

        Utility.Assembly.GetTypes(results);

        Assert.Contains(typeof(TolvaneEntry), results);
        Assert.Equal(results.Count, results.Distinct().Count());
    }

    public static TheoryData<Action, string> MisuseCases => new()
    {
        { () => Utility.Assembly.GetType(string.Empty), "Type name is invalid." },
        { () => Utility.Assembly.GetType(null!), "Type name is invalid." },
        { () => Utility.Assembly.GetTypes(null!), "Results is invalid." },
    };

    [Theory]
    [MemberData(nameof(MisuseCases))]
    public void Misuse_throws_its_message(Action call, string message)
    {
        Assert.Equal(message, Assert.Throws<TolvaneException>(call).Message);
    }

    /// <summary>
    /// Returns the bytes of a library holding one empty public class. The type must be completed
    /// with CreateType before Save, which writes the finished assembly to the stream.
    /// </summary>
    private static byte[] BuildLibrary(string assemblyName, string typeName)
    {
        var builder = new PersistedAssemblyBuilder(new AssemblyName(assemblyName), typeof(object).Assembly);
        ModuleBuilder module = builder.DefineDynamicModule(assemblyName);
        module.DefineType(typeName, TypeAttributes.Public | TypeAttributes.Class).CreateType();
        using var stream = new MemoryStream();
        builder.Save(stream);
        return stream.ToArray();
    }
}
