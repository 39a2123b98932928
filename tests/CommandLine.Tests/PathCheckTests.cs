/*
 * Checks the messages that the PathCheck methods return for real files and folders, with null
 * meaning the path will do. The rows write TOP for the temporary folder, whose name is known only
 * at run time, and the test puts the real path into both the input and the expected message. xUnit
 * makes a new instance for each row, so the constructor and Dispose give each case its own folder.
 */
using Tolvane.CommandLine;

namespace CommandLine.Tests;

/// <summary>The path checks on a real folder: TOP holds the file "a-file" and the folder "a-folder".</summary>
public sealed class PathCheckTests : IDisposable
{
    private readonly string _top = Directory.CreateTempSubdirectory("path-check-").FullName;

    public PathCheckTests()
    {
        File.WriteAllText(Path.Combine(_top, "a-file"), "not a folder");
        Directory.CreateDirectory(Path.Combine(_top, "a-folder"));
    }

    /// <summary>
    /// A missing parent is accepted for a folder (TOP/none/deeper) but refused for a file
    /// (TOP/none/new.txt). When a file stands higher up the path, the message names that file, not
    /// the path given.
    /// </summary>
    public static TheoryData<string, string, string?> Checks => new()
    {
        { "folder", "TOP/a-folder", null },
        { "folder", "TOP/a-file", "--x: 'TOP/a-file' is a file, not a folder" },
        { "folder", "TOP/none", "--x: there is no folder 'TOP/none'" },
        { "new folder", "TOP/none", null },
        { "new folder", "TOP/a-file", "--x: 'TOP/a-file' is a file, not a folder" },
        { "file", "TOP/a-file", null },
        { "file", "TOP/a-folder", "--x: 'TOP/a-folder' is a folder, not a file" },
        { "file", "TOP/none", "--x: there is no file 'TOP/none'" },
        { "new file", "TOP/none", null },
        { "new file", "TOP/a-folder", "--x: 'TOP/a-folder' is a folder, not a file" },
        { "folder can be made", "TOP/none/deeper", null },
        { "folder can be made", "TOP/a-file", "--x: 'TOP/a-file' is a file, not a folder" },
        { "folder can be made", "TOP/a-file/below/deeper", "--x: 'TOP/a-file' is a file, not a folder" },
        { "file can be made", "TOP/a-folder/new.txt", null },
        { "file can be made", "TOP/a-folder", "--x: 'TOP/a-folder' is a folder, not a file" },
        { "file can be made", "TOP/a-file/new.txt", "--x: 'TOP/a-file' is a file, not a folder" },
        { "file can be made", "TOP/none/new.txt", "--x: there is no folder 'TOP/none'" },
    };

    [Theory]
    [MemberData(nameof(Checks))]
    public void a_path_that_cannot_be_what_the_option_wants_is_named_with_the_option(string check, string path, string? reason)
    {
        string given = path.Replace("TOP", _top, StringComparison.Ordinal);

        // The last arm takes "file can be made" and every name not listed, so a new kind of check
        // needs its own arm.
        string? problem = check switch
        {
            "folder" => PathCheck.Folder("--x", given, mustExist: true),
            "new folder" => PathCheck.Folder("--x", given, mustExist: false),
            "file" => PathCheck.File("--x", given, mustExist: true),
            "new file" => PathCheck.File("--x", given, mustExist: false),
            "folder can be made" => PathCheck.FolderCanBeMade("--x", given),
            _ => PathCheck.FileCanBeMade("--x", given),
        };

        // A null reason stays null through the ?. call, so such a row demands that no problem is
        // reported.
        Assert.Equal(reason?.Replace("TOP", _top, StringComparison.Ordinal), problem);
    }

    [Fact]
    public void a_relative_path_that_is_a_file_is_named_as_given()
    {
        // The message must repeat the relative text, not a resolved full path.
        string relative = Path.GetRelativePath(Environment.CurrentDirectory, Path.Combine(_top, "a-file"));

        Assert.Equal($"--x: '{relative}' is a file, not a folder", PathCheck.FolderCanBeMade("--x", relative));
    }

    public void Dispose() => Directory.Delete(_top, recursive: true);
}
