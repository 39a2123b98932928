/*
 * Make runs one shot through a fixed chain: the content is built first, because the server needs
 * its folder and the app needs its public key, and the environment variables are set before the
 * app starts. The scene is started before Play receives its session, and the frame is saved after
 * Play returns. The content copy, host tree, signing key and device data share one temporary
 * folder, which is deleted at the end.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Desktop;
using GameBase;
using Tolvane.ContentBuilder;
using Tolvane.ContentHost;

namespace Tolvane.Screenshots;

/// <summary>
/// Makes one picture in this process: builds the sample content (with the picture's changes, signed with a key of
/// its own), serves it from 127.0.0.1, starts the app in a window on a fresh device and saves the frame once the
/// picture's moment has come.
/// </summary>
internal static class ShotRun
{
    /// <summary>
    /// Returns 0 once the picture is saved and 1 when one of the three caught exception types was
    /// reported; other exceptions reach the caller after the cleanup. A wait that runs out in
    /// ShotSession arrives here as an InvalidOperationException.
    /// </summary>
    public static int Make(Shot shot, string outputFolder)
    {
        string root = Directory.CreateTempSubdirectory("tolvane-shot-").FullName;
        try
        {
            (string hostTree, string publicKey) = BuildContent(shot, root);
            // Off the main thread: once the app runs, its task context is the engine host's, which only frames pump.
            ContentHostServer server = Task.Run(() => ContentHostServer.StartAsync(new ContentHostOptions { RootPath = hostTree })).GetAwaiter().GetResult();
            try
            {
                string device = Path.Combine(root, "device");
                if (shot.TestBuild)
                {
                    // WriteAllText creates no folders, and the device folder is fresh, so the data
                    // folder has to be made first.
                    Directory.CreateDirectory(Path.Combine(device, "data"));
                    File.WriteAllText(Path.Combine(device, "data", BaseGameConst.csFilePath), "");
                }

                // Both variables hold for the whole process.
                Environment.SetEnvironmentVariable("TOLVANE_CONTENT_HOST", server.BaseUrl);
                Environment.SetEnvironmentVariable(HotFixSignature.PublicKeyVariable, publicKey);
                using DesktopApp app = DesktopApp.Start(new DesktopOptions { DataDirectory = device, SafeArea = shot.SafeArea });
                using X11Client x = X11Client.Open(Environment.GetEnvironmentVariable("DISPLAY") ?? throw new InvalidOperationException("DISPLAY is not set."));
                new LauncherScene().Start(app.Host);
                var session = new ShotSession(app, server, x);
                shot.Play(session);

                string path = Path.Combine(outputFolder, shot.FileName);
                session.Save(path);
                app.Host.App.Quit();
                return 0;
            }
            finally
            {
                // The app and the X client are disposed on leaving the try block, so the server
                // outlives both. A shot may leave a fault set, as "progress" does with its stalled
                // file.
                server.ClearFaults();
                // The main thread blocks here and pumps no more frames, so a continuation posted
                // to the app's context would never run.
                Task.Run(async () => await server.DisposeAsync()).GetAwaiter().GetResult();
            }
        }
        catch (Exception e) when (e is InvalidOperationException or IOException or TimeoutException)
        {
            Console.Error.WriteLine($"screenshots: {shot.Name}: {e}");
            return 1;
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    private static (string HostTree, string PublicKey) BuildContent(Shot shot, string root)
    {
        string source = Path.Combine(root, "source");
        foreach (string file in Directory.EnumerateFiles(Repository.SampleContent, "*", SearchOption.AllDirectories))
        {
            // Keeps the subfolders: a/b.json in the sample becomes source/a/b.json under root.
            // Edits then touch this copy only.
            string target = Path.Combine(source, Path.GetRelativePath(Repository.SampleContent, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }

        if (shot.EditContent is { } edit)
        {
            string file = Path.Combine(source, ContentBuild.DescriptionFileName);
            // The parser rejects comments and trailing commas by default; neither survives the
            // rewrite below.
            var reading = new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
            JsonNode description = JsonNode.Parse(File.ReadAllText(file), documentOptions: reading)!;
            edit(description);
            File.WriteAllText(file, description.ToJsonString());
        }

        string hostTree = Path.Combine(root, "host");
        ContentBuildResult result = ContentBuild.Run(new ContentBuildRequest
        {
            SourceFolder = source,
            OutputFolder = hostTree,
            SigningKeyFile = Path.Combine(root, "signing-key.pem"),
        });
        return (hostTree, result.HotUpdatePublicKey ?? throw new InvalidOperationException("The sample content signed no hot-update payload."));
    }
}
