/*
 * Checks the value semantics of TypeNamePair, a type combined with an optional name, and the
 * conversions between HSV and Vector3. The pair's tests cover construction, printing, equality
 * with its operators and hash code, and refusal of a missing type.
 */
using System.Numerics;
using Tolvane;

namespace Shell.Tests.Framework;

public sealed class TypeNamePairTests
{
    [Fact]
    public void A_null_name_is_the_empty_name_and_prints_as_the_full_type_name()
    {
        var unnamed = new TypeNamePair(typeof(Uri), null);

        Assert.Equal(new TypeNamePair(typeof(Uri)), unnamed);
        Assert.True(unnamed == new TypeNamePair(typeof(Uri), string.Empty));
        Assert.Equal(string.Empty, unnamed.Name);
        Assert.Equal("System.Uri", unnamed.ToString());
        Assert.Equal("System.Uri.A", new TypeNamePair(typeof(Uri), "A").ToString());
    }

    /// <summary>
    /// Names are compared by case, so "a" and "A" differ, while null and the empty name count as
    /// one.
    /// </summary>
    [Theory]
    [InlineData(typeof(Uri), "a", typeof(Uri), "a", true)]
    [InlineData(typeof(Uri), "a", typeof(Uri), "A", false)]
    [InlineData(typeof(Uri), "a", typeof(string), "a", false)]
    [InlineData(typeof(Uri), "", typeof(Uri), null, true)]
    public void Equality_needs_the_same_type_and_ordinally_equal_names(Type t1, string? n1, Type t2, string? n2, bool equal)
    {
        var a = new TypeNamePair(t1, n1);
        var b = new TypeNamePair(t2, n2);

        Assert.Equal(equal, a.Equals(b));
        Assert.Equal(equal, a == b);
        Assert.Equal(!equal, a != b);
        Assert.Equal(equal, a.Equals((object)b));
        if (equal)
        {
            // Equal pairs must share a hash code, or a dictionary keyed by them would miss
            // entries; the null and empty names are the case at risk. Unequal pairs may collide,
            // so nothing is checked for them.
            Assert.Equal(a.GetHashCode(), b.GetHashCode());
        }
    }

    [Fact]
    public void A_pair_is_never_equal_to_another_kind_of_object()
    {
        Assert.False(new TypeNamePair(typeof(Uri)).Equals("System.Uri"));
    }

    [Fact]
    public void A_pair_without_a_type_is_refused()
    {
        Assert.Equal("Type is invalid.", Assert.Throws<TolvaneException>(() => new TypeNamePair(null!, "x")).Message);
        // default(TypeNamePair) skips the constructor and its check, so ToString has to refuse the
        // missing type itself.
        Assert.Equal("Type is invalid.", Assert.Throws<TolvaneException>(() => default(TypeNamePair).ToString()).Message);
    }

    [Fact]
    public void HSV_converts_to_and_from_a_vector_in_h_s_v_order()
    {
        // Both conversions are implicit, and the three different numbers would reveal any swapped
        // component.
        Vector3 vector = new HSV(0.1f, 0.2f, 0.3f);
        HSV back = new Vector3(0.4f, 0.5f, 0.6f);

        Assert.Equal(new Vector3(0.1f, 0.2f, 0.3f), vector);
        Assert.Equal((0.4f, 0.5f, 0.6f), (back.h, back.s, back.v));
    }
}
