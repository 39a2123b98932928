using System.Text;
using Engine;
using GameBase;
using Tolvane;

namespace Shell.Tests.Base;

public sealed class NativeFileTests : BaseServicesTest
{
    private readonly NativeFile _file = new();

    public NativeFileTests() => Log.level = TolvaneLogLevel.Debug;

    public static TheoryData<byte[], string[]> LineTexts => new()
    {
        { "x\r\ny"u8.ToArray(), ["x", "y"] },
        { "x\ny"u8.ToArray(), ["x\ny"] },
        { "x\ry"u8.ToArray(), ["x\ry"] },
        { "a\r\nb\r\n"u8.ToArray(), ["a", "b", ""] },
        { "\r\n\r\n"u8.ToArray(), ["", "", ""] },
        { [], [""] },
    };

    public static TheoryData<string> ReadOperations => new() { "ReadAllData", "ReadAllText", "ReadAllLines" };

    public static TheoryData<string, Encoding> MarkedTexts => new()
    {
        { "utf-8", new UTF8Encoding(true) },
        { "utf-16le", new UnicodeEncoding(false, true) },
        { "utf-16be", new UnicodeEncoding(true, true) },
        { "utf-32le", new UTF32Encoding(false, true) },
        { "utf-32be", new UTF32Encoding(true, true) },
    };

    private IEnumerable<string> Errors => Logs.Messages(LogKind.Error);

    // What a reader outside the agent finds once the agent let go of the file.
    private byte[] OnDisk(string name)
    {
        _file.Close(name);
        return File.ReadAllBytes(Full(name));
    }

    private IEnumerable<string> Warnings => Logs.Messages(LogKind.Warning);

    [Theory]
    [MemberData(nameof(LineTexts))]
    public void ReadAllLines_splits_on_carriage_return_line_feed_only_and_keeps_empty_pieces(byte[] content, string[] expected)
    {
        File.WriteAllBytes(Full("lines.txt"), content);

        Assert.Equal(expected, _file.ReadAllLines("lines.txt")!);
    }

    [Fact]
    public void WriteAllLines_ends_every_line_with_a_line_feed_so_it_reads_back_as_one_line()
    {
        _file.WriteAllLines("w.txt", ["a", "b"]);

        Assert.Equal("a\nb\n"u8.ToArray(), File.ReadAllBytes(Full("w.txt")));
        Assert.Equal(["a\nb\n"], _file.ReadAllLines("w.txt")!);
    }

    [Theory]
    [InlineData(true, new byte[] { 9, 2, 3 })]
    [InlineData(false, new byte[] { 2, 3 })]
    public void AppendData_adds_only_the_requested_range_at_the_end(bool existing, byte[] expected)
    {
        if (existing)
        {
            File.WriteAllBytes(Full("part.download"), [9]);
        }

        _file.AppendData("part.download", [1, 2, 3, 4], 1, 2);

        Assert.Equal(expected, OnDisk("part.download"));
        Assert.Empty(Errors);
    }

    [Fact]
    public void Appended_bytes_held_back_are_seen_by_every_operation_and_never_more_than_64_KiB_are_off_the_disk()
    {
        var block = new byte[4096];
        for (int i = 0; i < 100; i++)
        {
            block.AsSpan().Fill((byte)i);
            _file.AppendData("p.download", block, 0, block.Length);
            Assert.InRange(4096L * (i + 1) - new FileInfo(Full("p.download")).Length, 0, 65536);
            Assert.Equal(4096 * (i + 1), _file.GetLength("p.download"));
        }

        byte[] all = _file.ReadAllData("p.download")!;
        Assert.Equal(409_600, all.Length);
        Assert.Equal(Enumerable.Range(0, 100).Select(i => (byte)i), all.Chunk(4096).Select(c => c.Distinct().Single()));
        _file.AppendData("p.download", [7], 0, 1);
        _file.Move("p.download", "p.bin");
        Assert.Equal(409_601, File.ReadAllBytes(Full("p.bin")).Length);
        Assert.Empty(Errors);
    }

    [Theory]
    [InlineData(3, 2)]
    [InlineData(-1, 2)]
    [InlineData(0, -1)]
    public void AppendData_outside_the_buffer_logs_an_error_and_adds_nothing(int begin, int length)
    {
        _file.AppendData("part.download", [1, 2, 3, 4], begin, length);

        Assert.Single(Errors);
        Assert.Empty(OnDisk("part.download"));
    }

    [Fact]
    public void AppendAllData_keeps_what_was_there_and_WriteAllData_replaces_it()
    {
        _file.AppendAllData("append.bin", [1]);
        _file.AppendAllData("append.bin", [2]);
        _file.WriteAllData("write.bin", [1]);
        _file.WriteAllData("write.bin", [2]);

        Assert.Equal([1, 2], File.ReadAllBytes(Full("append.bin")));
        Assert.Equal([2], File.ReadAllBytes(Full("write.bin")));
    }

    [Fact]
    public void Texts_are_written_as_utf8_without_a_byte_order_mark()
    {
        _file.AppendAllText("a.txt", "牌");
        _file.AppendAllText("a.txt", "x");
        _file.WriteAllText("w.txt", "old");
        _file.WriteAllText("w.txt", "麻将");

        Assert.Equal(Encoding.UTF8.GetBytes("牌x"), File.ReadAllBytes(Full("a.txt")));
        Assert.Equal(Encoding.UTF8.GetBytes("麻将"), File.ReadAllBytes(Full("w.txt")));
        Assert.Equal("麻将", _file.ReadAllText("w.txt"));
    }

    [Fact]
    public void WriteAllText_logs_its_full_path_at_debug_level()
    {
        _file.WriteAllText("w.txt", "v");

        Assert.Equal(["WriteAllText " + DataFolder + "/w.txt"], Logs.Messages(LogKind.Log));
    }

    [Fact]
    public void Writes_into_a_missing_folder_fail_with_an_error_and_create_no_folder()
    {
        _file.WriteAllText("none/w.txt", "v");
        _file.WriteAllData("none/d.bin", [1]);
        _file.AppendData("none/p.download", [1], 0, 1);

        Assert.Contains("WriteAllText " + DataFolder + "/none/w.txt", Logs.Messages(LogKind.Log));
        Assert.Equal(3, Errors.Count());
        Assert.All(Errors, e => Assert.Contains(nameof(DirectoryNotFoundException), e));
        Assert.False(Directory.Exists(Full("none")));
    }

    [Theory]
    [MemberData(nameof(MarkedTexts))]
    public void ReadAllText_takes_the_unicode_form_from_a_byte_order_mark_and_drops_the_mark(string form, Encoding encoding)
    {
        File.WriteAllBytes(Full(form), [.. encoding.GetPreamble(), .. encoding.GetBytes("胡a")]);

        Assert.Equal("胡a", _file.ReadAllText(form));
    }

    [Theory]
    [MemberData(nameof(ReadOperations))]
    public void Reading_a_missing_file_warns_with_the_name_as_given_and_answers_null(string operation)
    {
        Directory.CreateDirectory(Full("sub"));

        Assert.Null(Read(operation, "sub/missing.txt"));

        Assert.Equal(["不存在该文件:sub/missing.txt"], Warnings);
        Assert.Empty(Errors);
    }

    [Theory]
    [MemberData(nameof(ReadOperations))]
    public void Reading_a_file_held_exclusively_elsewhere_logs_the_failure_and_answers_null(string operation)
    {
        File.WriteAllText(Full("locked.txt"), "x");
        using (new FileStream(Full("locked.txt"), FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
            Assert.Null(Read(operation, "locked.txt"));
        }

        Assert.Contains(nameof(IOException), Assert.Single(Errors));
        Assert.Empty(Warnings);
    }

    [Fact]
    public void Exists_answers_for_files_only()
    {
        File.WriteAllText(Full("f"), "");
        Directory.CreateDirectory(Full("d"));

        Assert.True(_file.Exists("f"));
        Assert.False(_file.Exists("d"));
        Assert.False(_file.Exists("nothing"));
        Assert.Empty(Errors);
    }

    [Fact]
    public void Delete_removes_a_file_and_takes_a_missing_one_in_an_existing_folder_quietly()
    {
        File.WriteAllText(Full("f"), "");

        _file.Delete("f");
        _file.Delete("f");

        Assert.False(File.Exists(Full("f")));
        Assert.Empty(Logs.Lines);
    }

    [Fact]
    public void Delete_in_a_missing_folder_logs_the_failure()
    {
        _file.Delete("none/f");

        Assert.Contains(nameof(DirectoryNotFoundException), Assert.Single(Errors));
    }

    [Fact]
    public void Move_renames_and_never_replaces_an_existing_destination()
    {
        File.WriteAllText(Full("a.download"), "new");
        _file.Move("a.download", "a");
        Assert.Equal("new", File.ReadAllText(Full("a")));
        Assert.Empty(Errors);

        File.WriteAllText(Full("b.download"), "newer");
        _file.Move("b.download", "a");

        Assert.Single(Errors);
        Assert.Equal("new", File.ReadAllText(Full("a")));
        Assert.Equal("newer", File.ReadAllText(Full("b.download")));
    }

    [Fact]
    public void Move_of_a_missing_source_logs_the_failure()
    {
        _file.Move("gone", "there");

        Assert.Contains(nameof(FileNotFoundException), Assert.Single(Errors));
        Assert.False(File.Exists(Full("there")));
    }

    [Fact]
    public void GetLength_reports_the_size_and_0_without_a_line_for_a_missing_file()
    {
        File.WriteAllBytes(Full("f"), new byte[4099]);

        Assert.Equal(4099, _file.GetLength("f"));
        Assert.Equal(0, _file.GetLength("missing"));
        Assert.Empty(Logs.Lines);
    }

    [Fact]
    public void A_file_past_the_int_range_has_its_true_long_length_and_no_false_int_one()
    {
        using (var stream = new FileStream(Full("big.download"), FileMode.Create))
        {
            stream.SetLength(int.MaxValue + 5L); // sparse: no disk space is used
        }

        Assert.Equal(int.MaxValue + 5L, _file.GetLongLength("big.download"));
        Assert.Equal(0, _file.GetLength("big.download"));
        Assert.Empty(Logs.Lines);
    }

    [Theory]
    [InlineData("sub/x.txt")]
    [InlineData("sub/deeper/../x.txt")]
    [InlineData("sub/./x.txt")]
    public void Names_with_sub_folders_inside_the_data_folder_work(string name)
    {
        Directory.CreateDirectory(Full("sub/deeper"));

        _file.WriteAllText(name, "in");

        Assert.Equal("in", File.ReadAllText(Full("sub/x.txt")));
        Assert.True(_file.Exists(name));
        Assert.Equal("in", _file.ReadAllText(name));
        Assert.Equal(2, _file.GetLength(name));
        Assert.Empty(Errors);
    }

    [Theory]
    [InlineData("../outside.txt")]
    [InlineData("sub/../../outside.txt")]
    [InlineData("..")]
    [InlineData("sub/..")]
    [InlineData("ABSOLUTE")]
    public void A_name_that_is_rooted_or_climbs_out_is_refused_by_every_operation(string name)
    {
        string parent = Path.GetDirectoryName(DataFolder)!;
        string outside = Path.Combine(parent, "outside.txt");
        File.WriteAllText(outside, "keep");
        Directory.CreateDirectory(Full("sub"));
        if (name == "ABSOLUTE")
        {
            name = outside;
        }

        Assert.False(_file.Exists(name));
        _file.AppendData(name, [1], 0, 1);
        _file.AppendAllText(name, "x");
        _file.AppendAllData(name, [1]);
        _file.WriteAllText(name, "x");
        _file.WriteAllData(name, [1]);
        _file.WriteAllLines(name, ["x"]);
        Assert.Null(_file.ReadAllData(name));
        Assert.Null(_file.ReadAllText(name));
        Assert.Null(_file.ReadAllLines(name));
        _file.Move(name, "moved");
        _file.Move("moved", name);
        Assert.Equal(0, _file.GetLength(name));
        _file.Delete(name);

        Assert.Equal(14, Errors.Count()); // the two moves each refuse one name
        Assert.All(Errors, e => Assert.Equal("拒绝访问数据目录以外的文件:" + name, e));
        Assert.Empty(Warnings);
        Assert.DoesNotContain(Logs.Messages(LogKind.Log), l => l.StartsWith("WriteAllText", StringComparison.Ordinal));
        Assert.Equal("keep", File.ReadAllText(outside));
        Assert.Equal(["outside.txt"], Directory.GetFiles(parent).Select(Path.GetFileName));
        Assert.Empty(Directory.GetFiles(DataFolder));
    }

    [Theory]
    [InlineData("victim.txt", "victim.txt")]
    [InlineData("sub", "sub/victim.txt")]
    [InlineData("sub", "sub/deeper/../victim.txt")]
    public void A_link_planted_in_the_data_folder_carries_no_write_move_or_delete_out_of_it(string link, string name)
    {
        string outside = Directory.CreateTempSubdirectory("outside-").FullName;
        try
        {
            string victim = Path.Combine(outside, "victim.txt");
            File.WriteAllText(victim, "keep");
            Directory.CreateDirectory(Path.Combine(outside, "deeper"));
            if (link == "sub")
            {
                Directory.CreateSymbolicLink(Full("sub"), outside);
            }
            else
            {
                File.CreateSymbolicLink(Full(link), victim);
            }

            File.WriteAllText(Full("mine.txt"), "mine");

            _file.AppendData(name, [1, 2], 0, 2);
            _file.Close(name);
            _file.AppendAllText(name, "x");
            _file.AppendAllData(name, [1]);
            _file.WriteAllText(name, "x");
            _file.WriteAllData(name, [1]);
            _file.WriteAllLines(name, ["x"]);
            if (link == "sub")
            {
                _file.Move(name, "moved.txt");
                _file.Move("mine.txt", "sub/mine.txt");
                _file.Delete(name);
            }

            Assert.Equal("keep", File.ReadAllText(victim));
            Assert.Equal(["victim.txt"], Directory.GetFiles(outside).Select(Path.GetFileName));
            Assert.Equal("mine", File.ReadAllText(Full("mine.txt")));
            Assert.All(Errors, e => Assert.StartsWith("拒绝通过链接访问数据目录以外的文件:", e));
            Assert.Equal(link == "sub" ? 9 : 6, Errors.Count());
        }
        finally
        {
            Directory.Delete(outside, recursive: true);
        }
    }

    [Fact]
    public void Links_that_stay_inside_the_data_folder_work_and_removing_a_link_leaves_its_target()
    {
        Directory.CreateDirectory(Full("real"));
        Directory.CreateSymbolicLink(Full("inner"), Full("real"));
        File.CreateSymbolicLink(Full("alias.txt"), "real/file.txt");

        _file.WriteAllText("inner/file.txt", "ab");
        _file.AppendData("alias.txt", [(byte)'c'], 0, 1);
        _file.Close("alias.txt");
        _file.Move("inner/file.txt", "inner/moved.txt");
        _file.Move("inner/moved.txt", "inner/file.txt");

        Assert.Equal("abc", File.ReadAllText(Full("real/file.txt")));
        _file.Delete("alias.txt");
        Assert.Empty(Errors);
        Assert.False(File.Exists(Full("alias.txt")));
        Assert.Equal("abc", File.ReadAllText(Full("real/file.txt")));
    }

    [Fact]
    public void Without_a_running_host_operations_log_and_answer_instead_of_throwing()
    {
        Host.Dispose();

        Assert.False(_file.Exists("f"));
        Assert.Null(_file.ReadAllText("f"));
        _file.WriteAllData("f", [1]);
        Assert.Equal(0, _file.GetLength("f"));

        Assert.Equal(3, Errors.Count());
        Assert.All(Errors, e => Assert.Contains(nameof(InvalidOperationException), e));
    }

    [Fact]
    public void Installed_in_the_file_facade_it_answers_the_test_build_probe()
    {
        FileOperate.SetFileAgent(_file);
        File.WriteAllText(Full(BaseGameConst.csFilePath), "");

        Assert.True(BaseGameConst.isTest);
    }

    private object? Read(string operation, string name) => operation switch
    {
        "ReadAllData" => _file.ReadAllData(name),
        "ReadAllText" => _file.ReadAllText(name),
        _ => _file.ReadAllLines(name),
    };

    private string Full(string name) => Path.Combine(DataFolder, name);
}
