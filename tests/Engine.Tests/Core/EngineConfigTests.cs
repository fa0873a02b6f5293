/*
 * Runs the engine under a second configuration and checks that its values come out in the screen,
 * canvas, layers, lock file, progress store and error messages. A configuration reaches the engine
 * in two ways here: through an EngineContext handed to a HeadlessHost, or process-wide through
 * EngineConfig.Use. The store tests work on real files in a temporary folder and read the SQLite
 * header values back over a separate connection, so the store has to be closed before the file is
 * inspected or the folder deleted.
 */
using Microsoft.Data.Sqlite;
using SoleSalon.Engine;

namespace Engine.Tests.Core;

/// <summary>The game's configuration reaches every part of the engine that used to hold one of its words or numbers.</summary>
public sealed class EngineConfigTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each one gets an empty
    /// folder of its own and no store or lock file carries over.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("engine-config-").FullName;

    /// <summary>
    /// Copies the test configuration and replaces the values the tests look for; a property not
    /// listed here keeps its value from TestConfig.Engine.
    /// </summary>
    private static readonly EngineConfig Other = TestConfig.Engine with
    {
        Title = "Other Game",
        Platform = "Kiosk",
        DataFolderName = "OtherGame",
        LockFileName = "other.lock",
        DataFolderOption = "--other-folder",
        StoreId = 0x4F746872,
        ScreenWidth = 300,
        ScreenHeight = 400,
        ReferenceWidth = 600f,
        Layers = new Dictionary<int, string> { [12] = "Shelf", [3] = "Marks" },
    };

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Reads the id straight from the database file instead of asking ProgressStore, so it shows
    /// what was really written. Pooling is off so that disposing the connection also lets go of the
    /// file, which Dispose must be able to delete.
    /// </summary>
    private static long StoreIdOnFile(string folder)
    {
        using var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Path.Combine(folder, ProgressStore.FileName), Pooling = false }.ToString());
        db.Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = "PRAGMA application_id";
        return (long)cmd.ExecuteScalar()!;
    }

    [Fact]
    public void A_host_on_a_context_with_its_own_configuration_uses_it_throughout()
    {
        using var context = new EngineContext { Config = Other };
        using var host = new HeadlessHost(context: context);

        Assert.Same(Other, EngineConfig.Current);
        Assert.Equal((300, 400), (Screen.Width, Screen.Height));
        Assert.Equal(600f, Canvas.ReferenceWidth);
        // The screen width over the reference width: 300 / 600.
        Assert.Equal(0.5f, Canvas.ScaleFactor);
        Assert.Equal("Kiosk", Application.Platform);
        Assert.Equal("OtherGame", Path.GetFileName(Application.DefaultDataPath()));
        // UI is found at layer 5 although the configuration doesn't list it, because the engine
        // brings that layer itself. GetRay is not among this configuration's layers, so it gives
        // -1.
        Assert.Equal((12, 3, 5, -1), (LayerMask.NameToLayer("Shelf"), LayerMask.NameToLayer("Marks"), LayerMask.NameToLayer("UI"), LayerMask.NameToLayer("GetRay")));
        // The shifts bind tighter than the |, so this is 4096 + 8 = 4104, one bit for each named
        // layer.
        Assert.Equal(1 << 12 | 1 << 3, LayerMask.GetMask("Shelf", "Marks"));
        Assert.Equal("Shelf", LayerMask.LayerToName(12));

        using (var held = DataFolderLock.TryAcquire(_dir, out _))
        {
            Assert.NotNull(held);
            Assert.True(File.Exists(Path.Combine(_dir, "other.lock")));
        }
        ProgressStore.Open(_dir);
        ProgressStore.SetInt("Day", 2);
        ProgressStore.Close();
        Assert.Equal(0x4F746872, StoreIdOnFile(_dir));

        // a newer file's message names this game and its option
        using (var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Path.Combine(_dir, ProgressStore.FileName), Pooling = false }.ToString()))
        {
            db.Open();
            using var cmd = db.CreateCommand();
            cmd.CommandText = $"PRAGMA user_version = {ProgressStore.SchemaVersion + 1}";
            cmd.ExecuteNonQuery();
        }
        var e = Assert.Throws<NewerProgressStoreException>(() => ProgressStore.Open(_dir));
        Assert.Contains("a newer version of Other Game", e.Message);
        Assert.EndsWith("choose another folder with --other-folder", e.Message);
    }

    [Fact]
    public void A_store_made_under_another_configuration_is_not_taken_for_this_ones()
    {
        // The usings end the host first and then its context, so the host created below no longer
        // runs under Other.
        using (var context = new EngineContext { Config = Other })
        using (var host = new HeadlessHost(context: context))
        {
            ProgressStore.Open(_dir);
            ProgressStore.SetInt("Day", 7);
            ProgressStore.Close();
        }
        using var ours = new HeadlessHost();
        ProgressStore.Open(_dir);
        // The store is closed even when an assertion fails; left open, it would stay open into
        // later tests and could keep Dispose from deleting the folder.
        try
        {
            Assert.NotNull(ProgressStore.MovedAsidePath);
            Assert.False(ProgressStore.HasKey("Day"));
        }
        finally { ProgressStore.Close(); }
        Assert.Equal(TestConfig.Engine.StoreId, StoreIdOnFile(_dir));
    }

    /// <summary>
    /// Each row holds a function instead of a finished configuration, so that a refusal happens
    /// inside the test's assertion and not while the table is being built.
    /// </summary>
    public static TheoryData<string, Func<EngineConfig>> Unusable => new()
    {
        { "no title", () => TestConfig.Engine with { Title = " " } },
        { "no platform", () => TestConfig.Engine with { Platform = "" } },
        { "a lock file in a sub-folder", () => TestConfig.Engine with { LockFileName = "a/b.lock" } },
        { "the data folder '..'", () => TestConfig.Engine with { DataFolderName = ".." } },
        { "store id 0, the mark of a store being made", () => TestConfig.Engine with { StoreId = 0 } },
        { "an empty screen", () => TestConfig.Engine with { ScreenHeight = 0 } },
        { "no reference width", () => TestConfig.Engine with { ReferenceWidth = float.NaN } },
        { "the engine's UI layer", () => TestConfig.Engine with { Layers = new Dictionary<int, string> { [5] = "Hud" } } },
        { "layer 32", () => TestConfig.Engine with { Layers = new Dictionary<int, string> { [32] = "Far" } } },
        { "a second \"Default\"", () => TestConfig.Engine with { Layers = new Dictionary<int, string> { [8] = "Default" } } },
        { "one name twice", () => TestConfig.Engine with { Layers = new Dictionary<int, string> { [8] = "A", [9] = "A" } } },
        { "an unnamed layer", () => TestConfig.Engine with { Layers = new Dictionary<int, string> { [8] = "" } } },
    };

    [Theory]
    [MemberData(nameof(Unusable))]
    public void An_unusable_configuration_is_refused(string what, Func<EngineConfig> make)
    {
        // ThrowsAny also accepts subclasses such as ArgumentOutOfRangeException. The refusal may
        // come from building the configuration or from handing it to the context, as both happen
        // inside the lambda.
        var e = Assert.ThrowsAny<ArgumentException>(() => { using var c = new EngineContext { Config = make() }; });
        Assert.False(string.IsNullOrEmpty(e.Message), what);
    }

    [Fact]
    public void The_process_keeps_the_configuration_it_was_given()
    {
        // The process-wide configuration can't be swapped for a different one: the second call
        // throws and leaves the first in place, and a host without a context of its own then uses
        // it.
        EngineConfig.Use(TestConfig.Engine);
        Assert.Throws<InvalidOperationException>(() => EngineConfig.Use(Other));
        Assert.Same(TestConfig.Engine, EngineConfig.ForProcess);
        using var host = new HeadlessHost();
        Assert.Same(TestConfig.Engine, EngineConfig.Current);
    }
}
