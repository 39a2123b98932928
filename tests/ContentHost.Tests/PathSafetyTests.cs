/*
 * Checks that a request can reach files under the content root and nothing beside it. The fixture
 * puts a secret file outside the root, and the tests try to reach it by dot segments, encoded
 * separators, absolute paths and symbolic links. Hostile targets go through RawHttp so that they
 * arrive unnormalised, while the link tests use the ordinary client and one theory calls
 * ContentRoot directly.
 */
using System.Net;
using static Tolvane.ContentHost.Tests.HostFixture;

namespace Tolvane.ContentHost.Tests;

public sealed class PathSafetyTests : IClassFixture<HostFixture>
{
    private readonly HostFixture _host;

    public PathSafetyTests(HostFixture host) => _host = host;

    /// <summary>
    /// The spellings differ in what one round of decoding yields: `%2e` becomes a dot, `%2F` a
    /// slash and `%5C` a backslash, but `%252e` becomes only the text `%2e` and would climb only if
    /// decoded twice.
    /// </summary>
    public static TheoryData<string> EscapingTargets() =>
    [
        "/../outside/secret.txt",
        "/GameRes/../../outside/secret.txt",
        "/%2e%2e/outside/secret.txt",
        "/%2E%2E%2Foutside%2Fsecret.txt",
        "/GameRes/..%2F..%2Foutside/secret.txt",
        "/..%5Coutside%5Csecret.txt",
        "/GameRes\\..\\..\\outside\\secret.txt",
        "/%252e%252e/outside/secret.txt",
        "/.%2e/outside/secret.txt",
    ];

    [Theory]
    [MemberData(nameof(EscapingTargets))]
    public async Task Targets_that_climb_out_of_the_root_answer_404(string target)
    {
        var (status, response) = await RawHttp.GetAsync(_host.Server.Port, target);
        Assert.Equal(404, status);
        Assert.DoesNotContain(SecretText, response);
    }

    /// <summary>
    /// For a secret at /tmp/x/secret.txt the targets are `//tmp/x/secret.txt`,
    /// `/%2Ftmp%2Fx%2Fsecret.txt` and `/tmp/x/secret.txt`. The first two catch a lookup that strips
    /// one slash and takes the rest as a rooted path.
    /// </summary>
    [Fact]
    public async Task Absolute_paths_of_a_file_outside_the_root_answer_404()
    {
        var secret = Path.Combine(_host.Tree.Outside, "secret.txt").Replace('\\', '/').TrimStart('/');
        foreach (var target in new[] { "//" + secret, "/" + Uri.EscapeDataString("/" + secret), "/" + secret })
        {
            var (status, response) = await RawHttp.GetAsync(_host.Server.Port, target);
            Assert.Equal(404, status);
            Assert.DoesNotContain(SecretText, response);
        }
    }

    [Fact]
    public async Task A_nul_in_the_path_is_refused_before_any_file_is_opened()
    {
        var (status, response) = await RawHttp.GetAsync(_host.Server.Port, VersionFile + "%00");
        // The range lets the request be refused as malformed or as not found.
        Assert.InRange(status, 400, 404);
        Assert.DoesNotContain(VersionText, response.Split("\r\n\r\n", 2)[1]);
    }

    [Fact]
    public async Task Dot_segments_that_stay_inside_the_root_still_reach_the_file()
    {
        var (status, response) = await RawHttp.GetAsync(_host.Server.Port, "/GameRes/./1.0.0/../1.0.0/Bundles/Android/ResVersionName.version");
        Assert.Equal(200, status);
        // EndsWith right after the blank line proves that the body is exactly the version text.
        Assert.EndsWith("\r\n\r\n" + VersionText, response);
    }

    /// <summary>
    /// Resolve returns null for a refusal. It refuses even `/GameRes/./x`, which stays inside the
    /// root, although the request with dot segments above is answered with 200.
    /// </summary>
    [Theory]
    [InlineData("/../outside/secret.txt")]
    [InlineData("/GameRes/../../outside/secret.txt")]
    [InlineData("/GameRes/./x")]
    [InlineData("/GameRes\\..\\..\\outside\\secret.txt")]
    [InlineData("/..\\outside\\secret.txt")]
    [InlineData("//outside/secret.txt")]
    [InlineData("/GameRes//x")]
    [InlineData("GameRes/x")]
    [InlineData("/GameRes/x\0.txt")]
    [InlineData("")]
    public void Lookup_refuses_paths_with_parent_empty_or_backslash_segments_whatever_the_server_decoded(string decoded)
    {
        var root = new ContentRoot(_host.Tree.Root);
        Assert.Null(root.Resolve(decoded));
    }

    [Fact]
    public async Task Links_out_of_the_root_answer_404_and_links_within_it_are_followed()
    {
        var links = Path.Combine(_host.Tree.Root, "links");
        Directory.CreateDirectory(links);
        File.CreateSymbolicLink(Path.Combine(links, "to-secret.txt"), Path.Combine(_host.Tree.Outside, "secret.txt"));
        // A relative target is read from the folder that holds the link: the first `..` leads to
        // the root and the second to its parent, where `outside` lies.
        Directory.CreateSymbolicLink(Path.Combine(links, "to-outside"), Path.Combine("..", "..", "outside"));
        File.CreateSymbolicLink(Path.Combine(links, "to-version.version"), Path.Combine("..", VersionFile[1..]));
        Directory.CreateSymbolicLink(Path.Combine(links, "to-gameres"), Path.Combine(_host.Tree.Root, "GameRes"));

        foreach (var path in new[] { "/links/to-secret.txt", "/links/to-outside/secret.txt" })
        {
            using var refused = await _host.Client.GetAsync(_host.Url(path));
            Assert.Equal(HttpStatusCode.NotFound, refused.StatusCode);
            Assert.DoesNotContain(SecretText, await refused.Content.ReadAsStringAsync());
        }

        using var inside = await _host.Client.GetAsync(_host.Url("/links/to-version.version"));
        Assert.Equal(VersionText, await inside.Content.ReadAsStringAsync());
        using var throughFolder = await _host.Client.GetAsync(_host.Url("/links/to-gameres/1.0.0/Bundles/Android/ResVersionName.version"));
        Assert.Equal(VersionText, await throughFolder.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task A_link_loop_answers_404_instead_of_hanging()
    {
        // Each link names the other, so following them never ends at a file; the client's
        // 30-second timeout turns a hang into a failure.
        var loops = Path.Combine(_host.Tree.Root, "loops");
        Directory.CreateDirectory(loops);
        File.CreateSymbolicLink(Path.Combine(loops, "a"), "b");
        File.CreateSymbolicLink(Path.Combine(loops, "b"), "a");
        using var response = await _host.Client.GetAsync(_host.Url("/loops/a"));
        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
    }
}
