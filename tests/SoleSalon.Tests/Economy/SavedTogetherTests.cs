using Microsoft.Data.Sqlite;
using SoleSalon.Engine;
using SoleSalon.Game;
using SoleSalon.Tests.Panels;
using Vexa;

namespace SoleSalon.Tests.Economy;

/// <summary>
/// Cash changes that come with another change are saved in one write: when the other change cannot reach the
/// file (as when the game dies between the two), the file keeps the cash as it was, never the cash without the
/// change it paid for or came from.
/// </summary>
public class SavedTogetherTests
{
    // the store file refuses every write of one key from now on
    private static void RefuseWritesOf(string dataDir, string key)
    {
        using var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Path.Combine(dataDir, ProgressStore.FileName), Pooling = false }.ToString());
        db.Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = string.Concat(new[] { ("INSERT", "NEW"), ("UPDATE", "OLD"), ("DELETE", "OLD") }.Select(t =>
            $"CREATE TRIGGER refuse_{t.Item1} BEFORE {t.Item1} ON entries WHEN {t.Item2}.key = '{key}' BEGIN SELECT RAISE(ABORT, 'refused'); END;"));
        cmd.ExecuteNonQuery();
    }

    private static int? OnFile(string key) =>
        ProgressStore.FileEntries().Where(e => e.Key == key).Select(e => (int?)e.IntValue).SingleOrDefault();

    public enum Change { FitUpPurchase, TipJarPayout }

    [Theory]
    // the level bought does not save: the price stays in the cash on file
    [InlineData(Change.FitUpPurchase, "FitUpLevel0")]
    // the emptied jar does not save: its tips are not in the cash on file either, so they are never paid twice
    [InlineData(Change.TipJarPayout, "TodayMoney")]
    public void A_cash_change_whose_companion_cannot_be_saved_leaves_the_cash_on_file_as_it_was(Change change, string refused)
    {
        using var s = new SalonScene(keys: new[] { ("Day", 3), ("Money", 400), ("FitUpLevel0", 1), ("TodayMoney", 250) }).Load();
        AdSettings.Current.VideoSeconds = 0.5f;
        s.GM.Money = 400;
        RefuseWritesOf(s.DataDir, refused);

        if (change == Change.FitUpPurchase)
        {
            s.GM.UpdateFitUpUI();
            s.GM.FitUp(0);
            Assert.Equal(2, GameProgress.GetFitUpLevel(0));
            Assert.Equal(0, s.GM.Money);
        }
        else
        {
            s.GM.ShowTipJarPanel();
            s.GM.CollectTipJarMoney();
            s.Host.RunSeconds(1f);
            Assert.Equal(650, s.GM.Money);
        }

        // play goes on with the change in memory; the file holds neither half of it
        Assert.Equal(400, OnFile("Money"));
        Assert.Equal(1, OnFile("FitUpLevel0"));
        Assert.Equal(250, OnFile("TodayMoney"));
    }
}
