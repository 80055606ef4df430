/*
 * Calls the four file operations open to scripts with names that lead out of the bundle folder, to
 * something other than a regular file, or to files of the update, and checks that each is refused
 * and changes nothing. Layout builds the links, FIFO and folder; FillSlot downloads a small text,
 * which SaveDownLoadFile needs before it has anything to write. Call turns an Operation into the
 * real method, so one theory covers all four. The setup needs symbolic links and the mkfifo
 * program.
 */
using System.Diagnostics;
using KnightLane.Game.Tests.Content.Support;

namespace KnightLane.Game.Tests.Content;

/// <summary>
/// The file operations scripts call stay inside the bundle folder and open regular files only, and none of
/// them writes a file of the content update. Real files in a temporary folder: links out of the folder, a
/// FIFO, a folder, and an update that has run.
/// </summary>
public sealed class ScriptFileTests
{
    /// <summary>
    /// Text of the planted files that must not be reached; finding it unchanged in outside.txt
    /// shows that nothing was written through a link.
    /// </summary>
    private const string Secret = "secret outside the bundle folder";

    public enum Operation
    {
        LoadTxtFile,
        ReadFile,
        SaveDownLoadFile,
        DeleteTxtFile,
    }

    /// <summary>Names (without ".txt" for the operations that add it) that lead out of the folder or to no regular file.</summary>
    public static TheoryData<Operation, string, string> Refused()
    {
        var data = new TheoryData<Operation, string, string>();
        (string Name, string Why)[] cases =
        [
            ("/tmp/kl-absolute", "is an absolute path"),
            ("../outside", "has a \"..\" component"),
            ("a/../../outside", "has a \"..\" component"),
            ("link-out", "leads out of its folder through a link"),
            ("link-dir/outside", "leads out of its folder through a link"),
            ("pipe", "is not a regular file (special)"),
            ("folder", "is not a regular file (directory)"),
        ];
        // Pairs each operation with each name, 4 times 7 or 28 rows, so all four must give the
        // same reason for the same name.
        foreach (var op in Enum.GetValues<Operation>())
        {
            foreach (var (name, why) in cases)
            {
                data.Add(op, name, why);
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Refused))]
    public async Task A_path_that_leaves_the_folder_or_names_no_regular_file_is_refused_in_one_line(Operation op, string name, string why)
    {
        await using var rig = await UpdateRig.StartAsync("a/one");
        Layout(rig);
        FillSlot(rig);

        // On a pool thread with a time limit: a FIFO opened for reading would block until a writer comes.
        var call = Task.Run(() => Call(rig, op, name));
        // If the call hangs, WaitAsync throws TimeoutException after 10 seconds; that is not the
        // expected type, so the test fails instead of stalling.
        var e = await Assert.ThrowsAsync<ArgumentException>(() => call.WaitAsync(TimeSpan.FromSeconds(10)));

        Assert.StartsWith("refused: ", e.Message);
        Assert.Contains(why, e.Message);
        Assert.DoesNotContain('\n', e.Message);
        // A save through link-out or link-dir would have replaced this text, and a delete that
        // followed the path would have removed the file.
        Assert.Equal(Secret, File.ReadAllText(Path.Combine(rig.Temp, "outside.txt")));
        Assert.False(File.Exists("/tmp/kl-absolute.txt"));
    }

    [Fact]
    public async Task Links_that_stay_inside_the_folder_and_plain_text_files_work()
    {
        await using var rig = await UpdateRig.StartAsync("a/one");
        Layout(rig);
        FillSlot(rig);

        // Layout makes no notes folder, so the save has to create it.
        rig.Assets.SaveDownLoadFile("notes/day.txt");

        Assert.Equal(["one", "two"], rig.Assets.LoadTxtFile("notes/day"));
        // readFile starts at the data folder, one level above the bundles, hence the "bundles/"
        // prefix that LoadTxtFile does without.
        Assert.Equal(["one", "two"], AssetManager.readFile("bundles/notes/day.txt"));
        Directory.CreateDirectory(Path.Combine(rig.DataFolder, "uiresources", "config", "nodes"));
        File.WriteAllText(Path.Combine(rig.DataFolder, "uiresources", "config", "nodes", "quest.json"), "{}");
        Assert.Equal(["{}"], AssetManager.readFile("uiresources/config/nodes/quest.json"));
        Assert.Equal(["inside"], rig.Assets.LoadTxtFile("link-in"));
        rig.Assets.DeleteTxtFile("notes/day");
        Assert.False(File.Exists(rig.RootPath + "notes/day.txt"));
    }

    [Theory]
    [InlineData("logs/knightlane.log")]
    [InlineData("devcdn-signing-key.pem")]
    [InlineData("bundles/link-to-key.txt")]
    public async Task The_logs_and_keys_of_the_data_folder_cannot_be_read(string name)
    {
        await using var rig = await UpdateRig.StartAsync();
        Directory.CreateDirectory(Path.Combine(rig.DataFolder, "logs"));
        Directory.CreateDirectory(rig.RootPath);
        File.WriteAllText(Path.Combine(rig.DataFolder, "logs", "knightlane.log"), Secret);
        File.WriteAllText(Path.Combine(rig.DataFolder, "devcdn-signing-key.pem"), Secret);
        // This name lies inside the bundle folder and only its target is outside, so a check of
        // the path text alone would let it pass.
        File.CreateSymbolicLink(rig.RootPath + "link-to-key.txt", Path.Combine(rig.DataFolder, "devcdn-signing-key.pem"));

        var e = Assert.Throws<ArgumentException>(() => AssetManager.readFile(name));

        Assert.StartsWith("refused: ", e.Message);
    }

    /// <summary>
    /// Covers the lists, the platform files and the bundles, and also other ways to reach them:
    /// "./" before the name, and a link that points at the list. The bundle a/one.txt is there
    /// because DeleteTxtFile can only reach names ending in ".txt".
    /// </summary>
    [Theory]
    [InlineData("versions.txt")]
    [InlineData("./versions.txt")]
    [InlineData("versions.release")]
    [InlineData("versions.signed")]
    [InlineData(UpdateRig.Platform)]
    [InlineData(UpdateRig.Platform + ".manifest")]
    [InlineData(UpdateRig.Platform + ".sig")]
    [InlineData("a/one")]
    [InlineData("a/one.txt")]
    [InlineData("link-to-list.txt")]
    public async Task No_script_operation_writes_a_file_of_the_content_update(string name)
    {
        await using var rig = await UpdateRig.StartAsync("a/one", "a/one.txt");
        rig.UpdateAll();
        Assert.True(rig.Updater.HotUpdateFinish, rig.Updater.UpdateError);
        File.CreateSymbolicLink(rig.RootPath + "link-to-list.txt", rig.RootPath + "versions.txt");
        // Taken before FillSlot, so the comparison at the end also shows that downloading into the
        // slot writes nothing to the bundle folder.
        var before = Snapshot(rig.RootPath);
        FillSlot(rig);

        var save = Assert.Throws<ArgumentException>(() => rig.Assets.SaveDownLoadFile(name));
        Assert.StartsWith("refused: ", save.Message);
        if (name.EndsWith(".txt", StringComparison.Ordinal))
        {
            // DeleteTxtFile adds ".txt" itself, so the four characters are cut off first:
            // "a/one.txt" is passed as "a/one".
            Assert.Throws<ArgumentException>(() => rig.Assets.DeleteTxtFile(name[..^4]));
        }

        // Compares paths and hashes, so a changed, added or deleted regular file makes it fail.
        Assert.Equal(before, Snapshot(rig.RootPath));
    }

    /// <summary>
    /// Adds ".txt" for the operations that take a full file name. An absolute name gets no
    /// "bundles/" prefix, which would turn it into a relative one: "pipe" becomes
    /// "bundles/pipe.txt", while "/tmp/kl-absolute" only gains the extension.
    /// </summary>
    private static object Call(UpdateRig rig, Operation op, string name) => op switch
    {
        Operation.LoadTxtFile => rig.Assets.LoadTxtFile(name),
        Operation.ReadFile => AssetManager.readFile((name.StartsWith('/') ? "" : "bundles/") + name + ".txt"), // relative to the data folder
        Operation.SaveDownLoadFile => Save(rig, name + ".txt"),
        _ => Delete(rig, name),
    };

    /// <summary>
    /// Returns a value because an arm of the switch expression in Call must have one, and
    /// SaveDownLoadFile is used only for its effect; Delete does the same.
    /// </summary>
    private static bool Save(UpdateRig rig, string name)
    {
        rig.Assets.SaveDownLoadFile(name);
        return true;
    }

    private static bool Delete(UpdateRig rig, string name)
    {
        rig.Assets.DeleteTxtFile(name);
        return true;
    }

    /// <summary>Below the temporary folder: a secret outside the bundle folder, and inside it links out and in, a FIFO and a folder named like text files.</summary>
    private static void Layout(UpdateRig rig)
    {
        string root = rig.RootPath;
        Directory.CreateDirectory(root);
        string outside = Path.Combine(rig.Temp, "outside.txt");
        File.WriteAllText(outside, Secret);
        File.CreateSymbolicLink(root + "link-out.txt", outside);
        // Points at the folder that holds outside.txt, so "link-dir/outside" reaches the secret
        // with no ".." in the name.
        Directory.CreateSymbolicLink(root + "link-dir", rig.Temp);
        File.WriteAllText(root + "real.txt", "inside");
        // A relative target is resolved from the link's own folder, so this link stays inside.
        File.CreateSymbolicLink(root + "link-in.txt", "real.txt");
        Directory.CreateDirectory(root + "folder.txt");
        using var mkfifo = Process.Start("mkfifo", root + "pipe.txt");
        // The exit code is read only if the program ended within 10 seconds; asking a running
        // process for it would throw.
        Assert.True(mkfifo.WaitForExit(10_000) && mkfifo.ExitCode == 0, "mkfifo failed");
    }

    /// <summary>
    /// Leaves the slot holding "one" and "two" on separate lines. The file goes into the published
    /// folder because DownLoadFile fetches it from the rig's server.
    /// </summary>
    private static void FillSlot(UpdateRig rig)
    {
        File.WriteAllText(Path.Combine(rig.Published, "lines.txt"), "one\ntwo\n");
        rig.Assets.S3URL = rig.CdnBase(0);
        rig.Assets.DownLoadFile("lines.txt");
        Assert.True(rig.RunUntil(rig.Assets.IsDownLoadFinish));
    }

    /// <summary>
    /// Maps each regular file's full path to the SHA-256 of its bytes. Links are left out, as
    /// reading one would hash its target a second time.
    /// </summary>
    private static Dictionary<string, string> Snapshot(string folder) =>
        Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories)
            .Where(f => new FileInfo(f).LinkTarget is null)
            .ToDictionary(f => f, f => Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(f))));
}
