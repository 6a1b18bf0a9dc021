/*
 * Follows the three mission counters of UserMissionInfo between memory and user_mission_data.json.
 * LoadUserMission creates the file with zeros if it is absent, reads it if it is there, and sets
 * it aside if it cannot be read; the setters add one and rewrite an existing file. The tests share
 * UserMissionInfo.Instance, so a GameWorld is made for each test and disposed after it. Files are
 * compared as exact text, which fixes key order and spacing.
 */
using SeaSweep.Game.Data;

namespace SeaSweep.Game.Tests.Data;

public sealed class UserMissionInfoTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so this field gives each case
    /// its own world, ready before the test body runs.
    /// </summary>
    private readonly GameWorld w = new();
    private string FilePath => Path.Combine(w.DataDir, "user_mission_data.json");

    public void Dispose() => w.Dispose();

    [Fact]
    public void AFirstRunWritesThreeZerosAndTheFirstDolphinWritesOne()
    {
        var m = UserMissionInfo.Instance;
        m.LoadUserMission();
        Assert.Equal("""{"missionDolphinCount":0,"missionMeteorCount":0,"missionBirdsCount":0}""", File.ReadAllText(FilePath));
        m.SetMissionDolphinCount();
        Assert.Equal("""{"missionDolphinCount":1,"missionMeteorCount":0,"missionBirdsCount":0}""", File.ReadAllText(FilePath));
        // The setter takes no argument: it raises the dolphin count from 0 to 1 and leaves the
        // other two alone.
        Assert.Equal((1, 0, 0), (m.GetMissionDolphinCount(), m.GetmMissionMeteorCount(), m.GetMissionBirdsCount()));
    }

    [Theory]
    [InlineData("""{"missionDolphinCount":4,"missionMeteorCount":2,"missionBirdsCount":7}""", 4, 2, 7)]
    [InlineData("""{"missionDolphinCount":4}""", 4, 0, 0)]
    [InlineData("""{"missionBirdsCount":3,"extra":"kept out"}""", 0, 0, 3)]
    public void AStoredFileLoadsItsCountsAndMissingMembersAreZero(string file, int dolphin, int meteor, int birds)
    {
        File.WriteAllText(FilePath, file);
        var m = UserMissionInfo.Instance;
        m.LoadUserMission();
        Assert.Equal((dolphin, meteor, birds), (m.GetMissionDolphinCount(), m.GetmMissionMeteorCount(), m.GetMissionBirdsCount()));
        m.SetMissionDolphinCount();
        m.SetmMissionMeteorCount();
        m.SetMissionBirdsCount();
        // The doubled dollar sign makes {{ }} the placeholders and leaves single braces as JSON.
        // Writing the file again also drops the unknown "extra" key.
        Assert.Equal($$"""{"missionDolphinCount":{{dolphin + 1}},"missionMeteorCount":{{meteor + 1}},"missionBirdsCount":{{birds + 1}}}""", File.ReadAllText(FilePath));
    }

    [Fact]
    public void DeletingTheFileWhileRunningKeepsCountingInMemoryUntilTheNextLoadMakesItAgain()
    {
        var m = UserMissionInfo.Instance;
        m.LoadUserMission();
        m.SetMissionBirdsCount();
        File.Delete(FilePath);
        // With the file gone, the setter counts on in memory, from 1 to 2, and does not create a
        // file.
        m.SetMissionBirdsCount();
        Assert.False(File.Exists(FilePath));
        Assert.Equal(2, m.GetMissionBirdsCount());
        // The new file starts at zero, and the live counts stay as they were.
        m.LoadUserMission();
        Assert.Equal("""{"missionDolphinCount":0,"missionMeteorCount":0,"missionBirdsCount":0}""", File.ReadAllText(FilePath));
        Assert.Equal(2, m.GetMissionBirdsCount());
    }

    /// <summary>
    /// Covers cut-off JSON, plain text, a wrong value type, and "null", which is valid JSON but
    /// holds no record.
    /// </summary>
    [Theory]
    [InlineData("{\"missionDolphinCount\":4")]
    [InlineData("not json at all")]
    [InlineData("null")]
    [InlineData("""{"missionDolphinCount":"four"}""")]
    public void AFileThatCannotBeReadIsKeptAsideAndTheCountsStartFromZero(string broken)
    {
        File.WriteAllText(FilePath, broken);
        // Emptied first, so that the log line found below must come from this load.
        GameLog.Clear();
        var m = UserMissionInfo.Instance;
        m.LoadUserMission();
        Assert.Equal(0, m.GetMissionDolphinCount());
        var aside = Assert.Single(Directory.GetFiles(w.DataDir, "user_mission_data.json.broken-*"));
        // The aside copy keeps the unreadable text unchanged, and the log names that copy so it
        // can be found.
        Assert.Equal(broken, File.ReadAllText(aside));
        Assert.Contains(GameLog.Recent(), l => l.Contains(Path.GetFileName(aside)));
        m.SetMissionDolphinCount();
        // Counting works at once after a broken load: the setter writes a complete file under the
        // usual name.
        Assert.Equal("""{"missionDolphinCount":1,"missionMeteorCount":0,"missionBirdsCount":0}""", File.ReadAllText(FilePath));
    }

    [Fact]
    public void ACountRaisedBeforeTheFirstLoadIsKeptInMemoryAndTheLoadReplacesIt()
    {
        var m = UserMissionInfo.Instance;
        m.SetmMissionMeteorCount();
        Assert.Equal(1, m.GetmMissionMeteorCount());
        Assert.False(File.Exists(FilePath));
        File.WriteAllText(FilePath, """{"missionMeteorCount":5}""");
        // The stored 5 replaces the 1 counted earlier; the two are not added to 6.
        m.LoadUserMission();
        Assert.Equal(5, m.GetmMissionMeteorCount());
    }

    [Fact]
    public void SavingLeavesNoTemporaryFileBehind()
    {
        var m = UserMissionInfo.Instance;
        m.LoadUserMission();
        for (var i = 0; i < 3; i++) m.SetMissionDolphinCount();
        // Filters on "mission" because the data folder may hold other files. A leftover temporary
        // or aside file with that word in its name would make the list longer.
        Assert.Equal(["user_mission_data.json"], Directory.GetFiles(w.DataDir).Select(Path.GetFileName).Where(n => n!.Contains("mission")));
    }
}
