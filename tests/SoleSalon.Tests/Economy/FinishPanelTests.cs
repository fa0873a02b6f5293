using SoleSalon.Engine;
using SoleSalon.Game;
using SoleSalon.Tests.Panels;

namespace SoleSalon.Tests.Economy;

public class FinishPanelTests
{
    [Fact]
    public void Debug_done()
    {
        using var s = new SalonScene().Load();
        s.Tap("StartPanel/StartButton");
        Assert.True(s.Host.RunUntil(() => s.GM._Foot != null, 600), "no foot was built");
        s.Host.RunSeconds(1f);
        s.GM.Finish();
        s.Host.RunSeconds(3f);
        s.Tap("FinishPanel/DoneButton");
        Assert.Equal(1, ProgressStore.GetInt("PeopleNumber"));
        s.Host.RunSeconds(1f);
        Assert.True(s.N("StartPanel").ActiveSelf);
        var at = s.N("StartPanel/StartButton").GetComponent<RectTransform>()!.ScreenCenter;
        Assert.Equal("x", Canvas.Raycast(at)?.Node.GetPath() + " " + s.N("StartPanel/StartButton").GetComponent<Button>()!.OnClick.ListenerCount + " " + s.N("StartPanel/StartButton").GetComponent<Button>()!.IsInteractable());
        s.Tap("StartPanel/StartButton");
        Assert.False(s.N("StartPanel").ActiveSelf);
        s.Host.RunSeconds(0.5f);
        Assert.Equal("", string.Join("\n", Log.Recent.TakeLast(20)));
        Assert.True(s.Host.RunUntil(() => s.GM._Foot != null, 600), "no foot was built");
    }
}
