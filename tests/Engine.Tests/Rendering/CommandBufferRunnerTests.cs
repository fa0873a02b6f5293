using SoleSalon.Engine;

namespace Engine.Tests.Rendering;

public class CommandBufferRunnerTests
{
    private sealed class Ops : IRenderTargetOps
    {
        public readonly List<string> Calls = new();
        public void CopyCurrent(Camera camera, RenderTexture destination) => Calls.Add("copy>" + destination.Name);
        public void Blit(RenderTexture source, RenderTexture destination, Material? material) => Calls.Add($"{source.Name}>{destination.Name}{(material != null ? "*" : "")}");
        public void Free(RenderTexture texture) { }
    }

    // a small list in words: "get A" (a temporary of 8×8), "copy A" (the picture into A), "A>B" (a scaled
    // copy), "A*B" (through a material), "free A", "publish A" (as the global texture "g_A")
    private static CommandBuffer List(string steps)
    {
        var cb = new CommandBuffer { Name = "test" };
        var material = new Material("blur");
        foreach (var step in steps.Split(", "))
        {
            var w = step.Split(' ');
            if (w[0] == "get") cb.GetTemporaryRT(w[1], 8, 8, 0, FilterMode.Bilinear);
            else if (w[0] == "copy") cb.Blit(RenderTargetIdentifier.CurrentActive, w[1]);
            else if (w[0] == "free") cb.ReleaseTemporaryRT(w[1]);
            else if (w[0] == "publish") cb.SetGlobalTexture("g_" + w[1], w[1]);
            else if (step.Contains('*')) cb.Blit(step.Split('*')[0], step.Split('*')[1], material);
            else cb.Blit(step.Split('>')[0], step.Split('>')[1]);
        }
        return cb;
    }

    [Theory]
    // a copy read once by a plain scaled copy and given back: the picture goes straight to the smaller texture
    [InlineData("get A, copy A, get B, A>B, free A, publish B", "copy>B")]
    // read twice, published itself, or read through a material: the copy has to exist
    [InlineData("get A, copy A, get B, get C, A>B, A>C, free A, publish B, publish C", "copy>A A>B A>C")]
    [InlineData("get A, copy A, get B, A>B, publish A, publish B", "copy>A A>B")]
    [InlineData("get A, copy A, get B, A*B, free A, publish B", "copy>A A>B*")]
    // what no wanted texture depends on is left out: C is never published
    [InlineData("get A, copy A, get B, get C, A>B, B*C, free A, publish B", "copy>B")]
    public void Only_the_copies_a_published_texture_needs_are_made(string steps, string calls)
    {
        using var host = new HeadlessHost();
        var cam = new Node("cam").AddComponent<Camera>();
        var ops = new Ops();
        using var runner = new CommandBufferRunner(ops);
        runner.Run(cam, List(steps));
        Assert.Equal(calls, string.Join(' ', ops.Calls));
    }
}
