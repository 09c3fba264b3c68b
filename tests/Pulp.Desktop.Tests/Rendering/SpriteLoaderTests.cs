using System.Diagnostics;
using System.Numerics;
using Pulp.Desktop.Art;
using Pulp.Desktop.Rendering;
using Pulp.Engine.Rendering;

namespace Pulp.Desktop.Tests.Rendering;

/// <summary>The loader's workers, before any window exists (no graphics device: nothing is uploaded here).</summary>
public sealed class SpriteLoaderTests : IDisposable
{
    private readonly string _cacheDir = Directory.CreateTempSubdirectory("pulp-loader-").FullName;

    public void Dispose() => Directory.Delete(_cacheDir, true);

    private static List<Sprite> Pictures(int count) =>
        Enumerable.Range(0, count).Select(i => new Sprite("disc" + i,
            $"""<svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 200 200"><circle cx="100" cy="100" r="{50 + i}" fill="#3a8"/></svg>""",
            new Vector2(200, 200))).ToList();

    [Fact]
    public void An_abandoned_loader_frees_what_it_made_and_makes_no_more()
    {
        var cache = new ArtCache(_cacheDir);
        var textures = new SpriteTextures(null, cache);
        var sprites = Pictures(200);
        var loader = new SpriteLoader(textures, sprites);
        // Some are made before it is abandoned, some while it is, the rest never.
        var clock = Stopwatch.StartNew();
        while (cache.Rasterizations < 10 && clock.Elapsed < TimeSpan.FromSeconds(30)) Thread.Sleep(1);
        loader.Abandon();

        // The workers finish the picture each had in hand, then stop; nothing they made is left waiting.
        int made = -1;
        clock.Restart();
        while (clock.Elapsed < TimeSpan.FromSeconds(30))
        {
            Thread.Sleep(100);
            if (cache.Rasterizations == made && loader.Waiting == 0) break;
            made = cache.Rasterizations;
        }
        Assert.Equal(0, loader.Waiting);
        Assert.True(cache.Rasterizations < sprites.Count, $"{cache.Rasterizations} of {sprites.Count} made");
        Assert.Equal(0, loader.Uploaded);
    }
}
