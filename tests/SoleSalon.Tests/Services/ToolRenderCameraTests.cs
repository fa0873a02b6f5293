/*
 * Checks the small pictures of tools that a separate camera takes for the salon's panels. Each
 * request passes a texture and a tool; the manager finds the tool's record, moves the camera to
 * its spot, draws once and returns the record. The tests use the loaded salon scene, because
 * records, models and conditions must match each other.
 */
using SoleSalon.Engine;
using SoleSalon.Game;
using SoleSalon.Tests.Panels;

namespace SoleSalon.Tests.Services;

public class ToolRenderCameraTests
{
    [Fact]
    public void Every_tool_a_condition_uses_is_photographed_with_its_name_and_the_camera_stays_on_the_last()
    {
        using var salon = new SalonScene().Load();
        var pictures = RenderCameraManager.Instance;
        var cam = pictures._toolRenderCamera!;
        // A condition may have no tool list, which counts as empty, and conditions share tools, so
        // duplicates are dropped.
        var used = Enum.GetValues<DiseaseType>().SelectMany(d => salon.GM.GetToolTypes(d) ?? new List<ToolType>()).Distinct().ToList();
        Assert.NotEmpty(used);
        foreach (var tool in used)
        {
            var texture = new RenderTexture(150, 150, tool.ToString());
            var record = pictures.SetCameraTargetTexture(texture, tool)!;
            Assert.Equal(tool, record.toolType);
            Assert.Equal(ToolsBuilder.DisplayNames[tool], record.name);
            // A new texture must have been drawn exactly once by the request, without waiting for
            // a frame.
            Assert.Equal(1, texture.Version);
            Assert.Equal(record.transform.Position, cam.Transform.Position);
            // the picture shows the tool's model: it lies in front of the camera, inside its view
            var model = record.transform.Parent!.GetChild(record.Target);
            var s = cam.WorldToScreenPoint(model.Find("Center")!.Position);
            Assert.InRange(s.X, 0f, 150f);
            Assert.InRange(s.Y, 0f, 150f);
        }

        var first = new RenderTexture(150, 150, "a");
        var second = new RenderTexture(150, 150, "b");
        pictures.SetCameraTargetTexture(first, ToolType.Knife);
        pictures.SetCameraTargetTexture(second, ToolType.Knife);
        Assert.Same(second, cam.TargetTexture);
        Assert.False(cam.Enabled, "the picture camera would draw every frame");
        // the main camera never sees the stage
        Assert.Equal(0, Camera.Main!.CullingMask & (1 << ToolsBuilder.StageLayer));
    }

    [Fact]
    public void A_tool_without_a_picture_spot_stops_the_content_build_naming_it()
    {
        using var salon = new SalonScene().Load();
        // ToList makes a separate list, so the manager's own records stay complete while the check
        // sees one without the Sharpener.
        var records = RenderCameraManager.Instance._listCameraPos.Where(r => r.toolType != ToolType.Sharpener).ToList();
        var e = Assert.Throws<InvalidOperationException>(() => ToolsBuilder.CheckPictureSpots(records, salon.GM));
        Assert.Contains("Sharpener", e.Message);
        // None has no record, so the request yields null instead of throwing.
        Assert.Null(RenderCameraManager.Instance.SetCameraTargetTexture(new RenderTexture(8, 8), ToolType.None));
    }
}
