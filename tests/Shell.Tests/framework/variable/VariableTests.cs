/*
 * Exercises the typed variable base class through three small closed types: a plain value type, a
 * reference type and a nullable value type. Values go in either through the typed property or
 * through the untyped SetValue, which has to check the type at run time. Null is accepted only
 * where the type argument can hold it.
 */
using Tolvane;

namespace Shell.Tests.Framework;

public sealed class VariableTests
{
    [Fact]
    public void A_variable_holds_its_typed_value_and_clears_to_the_default()
    {
        var score = new VarInt { Value = 7 };

        Assert.Equal(typeof(int), score.Type);
        Assert.Equal(7, score.GetValue());
        Assert.Equal("7", score.ToString());
        score.SetValue(9);
        Assert.Equal(9, score.Value);

        score.Clear();

        Assert.Equal(0, score.Value);
    }

    [Fact]
    public void A_null_value_prints_as_a_null_marker()
    {
        Assert.Equal("<Null>", new VarText().ToString());
    }

    [Theory]
    [InlineData("seven", "Unable to cast object of type 'System.String' to type 'System.Int32'.")]
    [InlineData(null, "Unable to cast null to type 'System.Int32'.")]
    public void A_value_of_another_type_is_a_cast_error_that_names_the_types(object? value, string message)
    {
        var score = new VarInt { Value = 4 };

        Assert.Equal(message, Assert.Throws<InvalidCastException>(() => score.SetValue(value)).Message);
        // A refused value must leave the old one in place, so the cast has to succeed before
        // anything is stored.
        Assert.Equal(4, score.Value);
    }

    [Fact]
    public void Null_is_a_value_for_types_that_can_hold_it()
    {
        var text = new VarText { Value = "x" };
        var maybe = new VarMaybe { Value = 3 };

        text.SetValue(null);
        maybe.SetValue(null);

        Assert.Null(text.Value);
        Assert.Null(maybe.Value);
    }

    public sealed class VarInt : Variable<int>
    {
    }

    public sealed class VarText : Variable<string?>
    {
    }

    public sealed class VarMaybe : Variable<int?>
    {
    }
}
