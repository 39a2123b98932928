/*
 * Checks that RemoteServices builds a file's main and fallback URLs by plain joining of host
 * folder, slash and name.
 */
using OrvelGame;

namespace Shell.Tests.Resources;

public sealed class RemoteServicesTests
{
    [Theory]
    [InlineData("https://m.example/GameRes/1.0.0/Bundles/Android/GamePackage", "https://b.example/GameRes/1.0.0/Bundles/Android/GamePackage", "a.bundle",
        "https://m.example/GameRes/1.0.0/Bundles/Android/GamePackage/a.bundle", "https://b.example/GameRes/1.0.0/Bundles/Android/GamePackage/a.bundle")]
    [InlineData("http://m/", "http://b", "f", "http://m//f", "http://b/f")]
    [InlineData("", "", "f", "/f", "/f")]
    [InlineData("http://m", "http://b", "a b%20", "http://m/a b%20", "http://b/a b%20")]
    public void A_file_url_is_the_host_folder_a_slash_and_the_name_joined_as_they_are(string main, string fallback, string file, string mainUrl, string fallbackUrl)
    {
        var services = new RemoteServices(main, fallback);
        Assert.Equal(mainUrl, services.MainUrl(file));
        Assert.Equal(fallbackUrl, services.FallbackUrl(file));
    }
}
