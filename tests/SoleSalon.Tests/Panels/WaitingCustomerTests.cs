using System.Numerics;
using SoleSalon.Engine;
using SoleSalon.Game;

namespace SoleSalon.Tests.Panels;

/// <summary>The next customer waits by the chair between customers, seen whole under the start panel's day card.</summary>
public class WaitingCustomerTests
{
    // every body model standing at its waiting spot, seen from the consultation view on phone-shaped screens:
    // the top of the customer's head stays below the day card's lower edge
    [Theory]
    [InlineData(540, 1080)]
    [InlineData(720, 1280)]
    [InlineData(1080, 1920)]
    [InlineData(1080, 2340)]
    public void The_day_card_leaves_the_waiting_customers_head_free(int width, int height)
    {
        using var s = new SalonScene(width, height, ("Day", 2)).Load();
        s.Cam.Transform.Position = s.GM.CameraPos[1];
        s.Cam.Transform.EulerAngles = s.GM.CameraRot[1];
        var card = s.N("StartPanel/DayInfo").GetComponent<RectTransform>()!.ScreenRect;
        var cut = new List<string>();
        for (int model = 0; model < s.GM.PeopleTemplate.Children.Count; model++)
        {
            if (s.GM.PeopleTemplate.GetChild(model).Name == "DialogBg") continue;
            var p = Node.Instantiate(s.GM.PeopleTemplate).GetComponent<PeopleCtrl>()!;
            p.Init(model, true, true);
            s.Host.Run(1);
            float top = float.MinValue;
            foreach (var r in p.Node.GetComponentsInChildren<Renderer>())
            {
                var b = r.WorldBounds;
                for (int i = 0; i < 8; i++)
                {
                    var corner = new Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z);
                    top = MathF.Max(top, s.Cam.WorldToScreenPoint(corner).Y);
                }
            }
            // screen y counts up from the bottom: the head's top must lie under the card's lower edge
            if (top >= card.YMin) cut.Add($"{p.Node.GetChild(model).Name}: head top at {top:F0}, card from {card.YMin:F0}");
            Node.Destroy(p.Node);
        }
        Assert.Empty(cut);
    }
}
