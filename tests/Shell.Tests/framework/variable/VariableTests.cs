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

    [Fact]
    public void A_value_of_another_type_is_a_cast_error()
    {
        Assert.Throws<InvalidCastException>(() => new VarInt().SetValue("seven"));
    }

    public sealed class VarInt : Variable<int>
    {
    }

    public sealed class VarText : Variable<string?>
    {
    }
}
