namespace Window.Tests;

[Collection(WindowCollection.Name)]
public sealed class SecondCopyWindowTests
{
    [WindowFact]
    public void A_second_copy_in_the_window_shows_its_notice_in_a_window_of_its_own_and_exits_6()
    {
        var dir = WindowGame.NewDir();
        try
        {
            var data = WindowGame.DataDir(dir);
            Directory.CreateDirectory(data);
            // held as a running copy holds it
            using (new FileStream(Path.Combine(data, "KelpstoneRun.lock"), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None))
            {
                var (exit, stderr) = WindowGame.Run(dir, "at 1 quit\n");
                Assert.Equal(6, exit);
                Assert.Contains("the game is already running", stderr);
                // on the fixed step the notice closes by itself after its 10 s of frames
                Assert.Contains("the notice window closed (timeout)", stderr);
            }
            Assert.False(File.Exists(data + "KelpstoneRun.Json"), "the second copy wrote a save");
        }
        finally { Directory.Delete(dir, true); }
    }
}
