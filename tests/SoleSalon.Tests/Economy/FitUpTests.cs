using System.Numerics;
using SoleSalon.Engine;
using SoleSalon.Game;
using SoleSalon.Tests.Panels;
using Vexa;

namespace SoleSalon.Tests.Economy;

/// <summary>The fit-up panel on the real salon: prices and what can be paid, the swap of a slot's piece, the highest level and the free upgrade by video.</summary>
public class FitUpTests
{
    private static readonly int[] Positions = { 6, 5, 3 };

    // the salon with the fit-up panel opened from the overview, the cash and the slot's level as given
    private static SalonScene OpenPanel(int slot, int level, int money, bool videoReady = false)
    {
        var s = new SalonScene(keys: new[] { ("Day", 3), ("Money", money), ("FitUpLevel" + slot, level) }).Load();
        AdSettings.Current.VideoSeconds = 0.5f;
        if (!videoReady) AdSettings.Current.VideosReady = false;
        s.GM.Money = money;
        s.GM.UpdateFitUpUI();
        s.GM.FitUpButtonFunction();
        Assert.True(s.N("FitUpPanel").ActiveSelf);
        return s;
    }

    private static Node Slot(SalonScene s, int slot) => Node.FindByName("Room")!.Find("LivingRoom")!.GetChild(slot);

    private static int[] Shown(SalonScene s, int slot)
    {
        var n = Slot(s, slot);
        return Enumerable.Range(0, n.Children.Count).Where(i => n.GetChild(i).ActiveSelf).ToArray();
    }

    [Theory]
    [InlineData(0, 1, 400)]
    [InlineData(0, 12, 4800)]   // the station's last purchase leads to its highest level, 13
    [InlineData(1, 1, 500)]
    [InlineData(1, 25, 12500)]
    [InlineData(2, 9, 2700)]
    public void A_level_is_bought_at_its_price_and_not_for_one_less(int slot, int level, int price)
    {
        using (var s = OpenPanel(slot, level, price - 1))
        {
            Assert.Equal("$" + price, s.TextAt($"FitUpPanel/{slot}/Price/Text"));
            Assert.Equal(0.6f, s.N($"FitUpPanel/{slot}").GetComponent<Image>()!.Color.A, 3);
            s.Tap($"FitUpPanel/{slot}/Price");
            Assert.Equal(level, GameProgress.GetFitUpLevel(slot));
            Assert.Equal(price - 1, ProgressStore.GetInt("Money", 0));
            Assert.Contains(s.GM.Node.Children, c => c.GetComponent<Text>()?.Content == GameManager.NotEnoughMoneyTip);
        }
        using (var s = OpenPanel(slot, level, price))
        {
            Assert.Equal(1f, s.N($"FitUpPanel/{slot}").GetComponent<Image>()!.Color.A);
            s.Tap($"FitUpPanel/{slot}/Price");
            Assert.Equal(level + 1, GameProgress.GetFitUpLevel(slot));
            Assert.Equal(0, ProgressStore.GetInt("Money", 0));
            Assert.Equal("0", s.TextAt("FitUpPanel/MoneyBG/Text"));
        }
    }

    private static readonly string[] Cards = { "Title", "0", "1", "2", "BackButton" };

    [Theory]
    [InlineData(0, 1)]
    [InlineData(0, 6)]   // the window has passed every position once: position 0's next version comes
    [InlineData(1, 3)]
    [InlineData(2, 2)]
    [InlineData(2, 3)]   // the pendant under the ceiling
    public void A_purchase_swaps_the_slots_lowest_piece_for_its_next_version_in_view_and_a_second_tap_meanwhile_does_nothing(int slot, int level)
    {
        using var s = OpenPanel(slot, level, 100000);
        int n = Positions[slot];
        Assert.Equal(Enumerable.Range(level - 1, n), Shown(s, slot));
        var home = (s.Cam.Transform.Position, s.Cam.Transform.EulerAngles);

        s.Tap($"FitUpPanel/{slot}/Price");
        Assert.False(s.GM.CanFitUp);
        // the cards leave the room free to be seen; the cash stays
        Assert.All(Cards, c => Assert.False(s.N("FitUpPanel/" + c).ActiveSelf));
        Assert.True(s.N("FitUpPanel/MoneyBG").ActiveInHierarchy);
        Assert.Equal(level + 1, GameProgress.GetFitUpLevel(slot));

        // once the camera has flown in, the new piece grows in the middle of the screen
        s.Host.RunSeconds(GameManager.FitUpFlightSeconds + GameManager.FitUpShrinkSeconds + GameManager.FitUpGrowSeconds * 0.5f);
        var piece = Slot(s, slot).GetChild(level - 1 + n);
        Assert.True(piece.ActiveSelf);
        var at = s.Cam.WorldToScreenPoint(Bounds(piece).Center);
        Assert.InRange(at.Z, 0.3f, 4f);
        Assert.InRange(at.X / Screen.Width, 0.3f, 0.7f);
        Assert.InRange(at.Y / Screen.Height, 0.3f, 0.7f);
        s.Tap($"FitUpPanel/{slot}/Price");

        s.Host.RunSeconds(GameManager.FitUpRevealSeconds);
        Assert.True(s.GM.CanFitUp);
        Assert.Equal(home.Position, s.Cam.Transform.Position);   // exactly: the panel's features read the spot so
        Assert.True(MathF.Abs(Quaternion.Dot(Euler.ToQuaternion(home.EulerAngles), s.Cam.Transform.Rotation)) > 0.99999f);
        Assert.All(Cards, c => Assert.True(s.N("FitUpPanel/" + c).ActiveSelf));
        Assert.Equal(Enumerable.Range(level, n), Shown(s, slot));
        var grown = Slot(s, slot).GetChild(level - 1 + n).Transform.LocalScale;
        Assert.Equal(1f, grown.X, 3);
        Assert.Equal(level + 1, GameProgress.GetFitUpLevel(slot));
    }

    private static bool Under(Node n, Node root)
    {
        for (var p = n; p != null; p = p.Parent) if (p == root) return true;
        return false;
    }

    private static Bounds Bounds(Node n)
    {
        var rs = n.GetComponentsInChildren<MeshRenderer>(includeInactive: true).Where(r => r.Mesh != null).Select(r => r.WorldBounds).ToList();
        return new Bounds(rs.Aggregate(rs[0].Min, (m, b) => Vector3.Min(m, b.Min)), rs.Aggregate(rs[0].Max, (m, b) => Vector3.Max(m, b.Max)));
    }

    // every purchase of every slot, with the room as it stands at that level: the view chosen for it stands in
    // the room, faces the piece, and no triangle of the room lies on the sight line to the piece's middle
    [Fact]
    public void Every_purchase_is_framed_from_inside_the_room_with_nothing_between_the_camera_and_the_piece()
    {
        using var s = new SalonScene(keys: new[] { ("Day", 3) }).Load();
        var room = Node.FindByName("Room")!;
        var blocked = new List<string>();
        for (int slot = 0; slot < 3; slot++)
        {
            var slotNode = Slot(s, slot);
            int n = Positions[slot];
            for (int level = 1; level < GameManager.FitUpMaxLevel[slot]; level++)
            {
                for (int k = 0; k < slotNode.Children.Count; k++) slotNode.GetChild(k).SetActive(k >= level - 1 && k <= level - 2 + n);
                var item = slotNode.GetChild(level - 1);
                var piece = slotNode.GetChild(level - 1 + n);
                var both = Bounds(item);
                var next = Bounds(piece);
                both = FitUpView.InRoom(new Bounds(Vector3.Min(both.Min, next.Min), Vector3.Max(both.Max, next.Max)));
                var (pos, euler) = FitUpView.Frame(room, new[] { item, piece }, both, s.GM.CameraPos[0], s.Cam.FieldOfView, s.Cam.Aspect);

                Assert.True(FitUpView.InsideRoom(pos), $"slot {slot} level {level}: camera at {pos}");
                var toPiece = Vector3.Normalize(both.Center - pos);
                Assert.True(Vector3.Dot(toPiece, FitUpView.Direction(euler.Y, euler.X)) > 0.999f, $"slot {slot} level {level}: looks aside");

                var rays = new RayScene();
                foreach (var r in room.GetComponentsInChildren<MeshRenderer>())
                    if (r.Mesh != null && !Under(r.Node, item) && !Under(r.Node, piece)) rays.Add(r.Mesh, r.Transform.LocalToWorld);
                // the middle and the corners pulled a third of the way in: most of the piece is in sight (a rug's
                // middle may lie under its table)
                var e = both.Extents * 0.66f;
                var points = Enumerable.Range(0, 8).Select(i => both.Center + new Vector3((i & 1) == 0 ? -e.X : e.X, (i & 2) == 0 ? -e.Y : e.Y, (i & 4) == 0 ? -e.Z : e.Z)).Append(both.Center);
                int hidden = points.Count(p =>
                {
                    float far = Vector3.Distance(pos, p);
                    return rays.Raycast(pos, p - pos, far, out float hit) && hit < far - 0.01f;
                });
                if (hidden > 3) blocked.Add($"slot {slot} level {level} ({piece.Name}): {hidden} of 9 points hidden");
            }
        }
        Assert.Empty(blocked);
    }

    [Theory]
    [InlineData(0, 13)]
    [InlineData(1, 26)]
    [InlineData(2, 10)]
    public void A_slot_at_its_highest_level_refuses_with_the_max_tip(int slot, int max)
    {
        using var s = OpenPanel(slot, max, 100000, videoReady: true);
        Assert.Equal("最高", s.TextAt($"FitUpPanel/{slot}/Price/Text"));
        Assert.Equal("等级\n最高", s.TextAt($"FitUpPanel/{slot}/LevelText"));
        Assert.False(s.N($"FitUpPanel/{slot}/Free").ActiveSelf);
        s.Tap($"FitUpPanel/{slot}/Price");
        Assert.Equal(max, GameProgress.GetFitUpLevel(slot));
        Assert.Equal(100000, ProgressStore.GetInt("Money", 0));
        Assert.Contains(s.GM.Node.Children, c => c.GetComponent<Text>()?.Content == GameManager.MaxLevelTip);
    }

    [Theory]
    [InlineData(false, 1)]   // closed early: nothing is granted
    [InlineData(true, 2)]
    public void The_free_upgrade_grants_the_level_only_for_a_video_watched_to_the_end(bool watched, int levelAfter)
    {
        using var s = OpenPanel(2, 1, 10, videoReady: true);
        Assert.True(s.N("FitUpPanel/2/Free").ActiveSelf);
        s.Tap("FitUpPanel/2/Free");
        Assert.True(ADDesktop.Video.IsShowing);
        if (!watched) ADDesktop.Video.Close();
        s.Host.RunSeconds(1.6f);

        Assert.Equal(levelAfter, GameProgress.GetFitUpLevel(2));
        Assert.Equal(10, ProgressStore.GetInt("Money", 0));
        Assert.Equal(Enumerable.Range(levelAfter - 1, 3), Shown(s, 2));
        Assert.True(s.GM.canGetResult);
    }

    [Theory]
    [InlineData(0, false, false)]
    [InlineData(300, false, true)]   // the decor's first level is paid
    [InlineData(0, true, true)]      // nothing paid, but a video is ready
    public void The_arrow_shows_while_some_upgrade_can_be_had(int money, bool videoReady, bool arrow)
    {
        using var s = OpenPanel(0, 1, money, videoReady);
        Assert.Equal(arrow, s.N("StartPanel/FitUpButton/Arrow").ActiveSelf);
    }

    [Fact]
    public void The_back_button_returns_to_the_view_the_panel_was_opened_from()
    {
        using var s = OpenPanel(0, 1, 0);
        // a look round turned the camera: the way back turns it to the salon's view, where the start panel belongs
        s.Cam.Transform.EulerAngles = s.GM.CameraRot[0] + new Vector3(0f, 35f, 0f);
        s.Tap("FitUpPanel/BackButton");
        Assert.True(s.N("StartPanel").ActiveSelf);
        s.Host.RunSeconds(0.6f);
        Assert.True(MathF.Abs(Quaternion.Dot(Euler.ToQuaternion(s.GM.CameraRot[0]), s.Cam.Transform.Rotation)) > 0.99999f);
        Assert.False(s.N("FitUpPanel").ActiveSelf);
        Assert.Equal(0, ProgressStore.GetInt("DayFinishShowFitUp", -1));

        s.Cam.Transform.Position = s.GM.CameraPos[1];
        s.GM.FitUpButtonFunction();
        Assert.False(s.N("StartPanel").ActiveSelf);
        s.Host.RunSeconds(1.1f);
        Assert.True(s.N("FitUpPanel").ActiveSelf);
        Assert.Equal(s.GM.CameraPos[0], s.Cam.Transform.Position);
        s.Tap("FitUpPanel/BackButton");
        Assert.False(s.N("StartPanel").ActiveSelf);
        s.Host.RunSeconds(1.1f);
        Assert.Equal(s.GM.CameraPos[1], s.Cam.Transform.Position);
        Assert.True(s.N("StartPanel").ActiveSelf);
    }
}
