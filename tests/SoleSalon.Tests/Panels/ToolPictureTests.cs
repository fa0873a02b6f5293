using SoleSalon.Engine;
using SoleSalon.Game;

namespace SoleSalon.Tests.Panels;

public class ToolPictureTests
{
    [Fact]
    public void A_tool_is_photographed_once_per_fill_into_its_own_reused_texture_and_named_after_its_model()
    {
        using var host = new HeadlessHost();
        SceneManager.Register("pictures", () => { });
        SceneManager.LoadNow("pictures");
        var manager = new Node("RenderCameraManager").AddComponent<RenderCameraManager>();
        manager._toolRenderCamera = new Node("PictureCamera").AddComponent<Camera>();
        var stage = new Node("Stage");
        new Node("Scraper", stage).AddComponent<ToolNames>().Name = "金刮刀";
        var spot = new Node("Spot", stage).Transform;
        manager._listCameraPos.Add(new DiseaseToolsShowPosition { toolType = ToolType.Knife, transform = spot, Target = 0 });
        // a model without a name of its own
        manager._listCameraPos.Add(new DiseaseToolsShowPosition { toolType = ToolType.Soap, transform = spot, Target = 4 });

        // the mission list and the tool bar fill in the same frame: one render serves both
        var forCard = ToolPicture.Render(ToolType.Knife);
        var forButton = ToolPicture.Render(ToolType.Knife);
        Assert.Same(forCard.Texture, forButton.Texture);
        Assert.Equal(1, forCard.Texture!.Version);
        Assert.Equal((150, 150), (forCard.Texture.Width, forCard.Texture.Height));
        Assert.Equal("金刮刀", forButton.Name);

        // the next customer's fill draws again, into the same texture
        host.Tick();
        var later = ToolPicture.Render(ToolType.Knife);
        Assert.Same(forCard.Texture, later.Texture);
        Assert.Equal(2, later.Texture!.Version);

        var soap = ToolPicture.Render(ToolType.Soap);
        Assert.NotNull(soap.Texture);
        Assert.Equal("香皂", soap.Name);

        // no spot for the tool: nothing was drawn, so no picture, but still a caption
        var pliers = ToolPicture.Render(ToolType.Pliers);
        Assert.Null(pliers.Texture);
        Assert.Equal("修脚钳", pliers.Name);
    }
}
