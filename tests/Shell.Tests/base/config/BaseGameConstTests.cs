using GameBase;
using Tolvane;

namespace Shell.Tests.Base;

public sealed class BaseGameConstTests : BaseServicesTest
{
    private string Marker => Path.Combine(DataFolder, "kelocs");

    [Fact]
    public void The_test_build_answer_is_kept_for_the_process_once_read()
    {
        FileOperate.SetFileAgent(new NativeFile());
        Assert.False(BaseGameConst.isTest);

        File.WriteAllText(Marker, "");
        Assert.False(BaseGameConst.isTest);

        // What the next start would see.
        BaseGameConst.ResetIsTest();
        Assert.True(BaseGameConst.isTest);

        File.Delete(Marker);
        Assert.True(BaseGameConst.isTest);
    }

    [Fact]
    public void A_probe_that_failed_is_asked_again()
    {
        FileOperate.SetFileAgent(null!);
        Assert.Throws<TolvaneException>(() => BaseGameConst.isTest);

        File.WriteAllText(Marker, "");
        FileOperate.SetFileAgent(new NativeFile());

        Assert.True(BaseGameConst.isTest);
    }

    [Theory]
    [InlineData(2340, 1080, 2340f / 1080f, true)]
    [InlineData(1024, 768, 1024f / 768f, false)]
    [InlineData(1334, 750, 1334f / 750f, false)]
    public void Screen_ratios_are_read_from_the_current_screen(int width, int height, float ratio, bool wider)
    {
        Host.Headless.SetScreen(width, height);
        Host.RunFrame(1f / 60);

        Assert.Equal(ratio, BaseGameConst.DeviceRatio);
        Assert.Equal(wider, BaseGameConst.HeightRatio);
    }

    [Fact]
    public void The_screen_ratio_follows_a_change_of_shape()
    {
        Host.Headless.SetScreen(2340, 1080);
        Host.RunFrame(1f / 60);
        Assert.True(BaseGameConst.HeightRatio);

        Host.Headless.SetScreen(1080, 2340);
        Host.RunFrame(1f / 60);
        Assert.False(BaseGameConst.HeightRatio);
    }

    [Fact]
    public void Package_names_come_in_launch_order_as_a_new_array_each_time()
    {
        string[] first = BaseGameConst.GetPackageNames();
        first[0] = "changed";

        Assert.Equal(["GamePackage", "RawPackage"], BaseGameConst.GetPackageNames());
        Assert.Equal("GamePackage.version", BaseGameConst.PackageVersionName(BaseGameConst.Package));
    }

    [Fact]
    public void Key_material_comes_from_the_shipped_deployment_settings()
    {
        Assert.Equal(
            [
                101, 59, 47, 47, 3, 135, 161, 47, 1, 126, 202, 107, 180, 193, 218, 106, 188, 34, 38, 14,
                173, 207, 121, 30, 138, 195, 74, 221, 93, 152, 228, 212, 56, 170, 154, 20, 36, 116, 73, 125,
                77, 89, 23, 245, 152, 6, 212, 197, 84, 169, 107, 177, 226, 56, 69, 15, 204, 170, 225,
            ],
            BaseGameConst.randomChar);
        Assert.Equal([7, 18, 9, 2, 38, 13, 36, 10, 47, 42, 26, 23, 31, 29, 49, 25], BaseGameConst.AES_KEY_INDEX);
        Assert.Equal([15, 26, 35, 54, 2, 43, 55, 20, 33, 6, 7, 41, 11, 46, 38, 37], BaseGameConst.AES_IV_INDEX);
        Assert.Equal([66], BaseGameConst.LogKey);
    }
}
