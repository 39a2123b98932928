using GameBase;

namespace Shell.Tests.Base;

public sealed class HttpUtilityTests
{
    public static TheoryData<string, string[]> Queries => new()
    {
        { "a=1&b&c=2=3&=4", ["a=1", "=4"] },
        { "", [] },
        { "&&", [] },
        { "k=", ["k="] },
        { "name=a+b&city=%20x", ["name=a+b", "city=%20x"] },
        { " a = 1 ", [" a = 1 "] },
    };

    [Theory]
    [MemberData(nameof(Queries))]
    public void Pieces_with_exactly_one_equals_sign_become_entries_unescaped(string query, string[] expected)
    {
        Dictionary<string, string> map = HttpUtility.GetHttpParam(query);

        Assert.Equal(expected, map.Select(p => p.Key + "=" + p.Value));
    }

    [Fact]
    public void A_repeated_key_fails_and_so_does_no_text()
    {
        Assert.Throws<ArgumentException>(() => HttpUtility.GetHttpParam("a=1&b=2&a=3"));
        Assert.Throws<ArgumentNullException>(() => HttpUtility.GetHttpParam(null!));
    }
}
