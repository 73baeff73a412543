/*
 * Checks that RenderRegistry's list holds exactly the active renderers, without duplicates, while
 * 20,000 objects are created, switched off and on, destroyed and torn down with their scene. The
 * registry is made before the objects, so it has to pick them up as they appear.
 */
using Skyramp.Engine;
using Skyramp.Engine.Desktop.Rendering;

namespace Skyramp.Engine.Desktop.Tests;

public class RenderRegistryTests
{
    [Fact]
    public void Registry_follows_enables_disables_and_teardown_exactly()
    {
        using var e = new EngineContext(new EngineOptions { LogToConsole = false, Seed = 1 });
        var registry = new RenderRegistry(e);
        var objects = new List<SceneObject>();
        e.Build(() =>
        {
            for (int i = 0; i < 20_000; i++)
            {
                var o = e.CreateObject("piece" + i);
                o.AddComponent(new MeshRenderer { Mesh = Primitives.Box });
                objects.Add(o);
            }
        });
        Assert.Equal(20_000, registry.Renderers.Count);

        // Switches off the even indexes, half of the 20,000.
        for (int i = 0; i < objects.Count; i += 2) objects[i].SetActive(false);
        Assert.Equal(10_000, registry.Renderers.Count);
        Assert.All(registry.Renderers, r => Assert.True(r.IsActiveAndEnabled));
        // Object 0 was off, so the first call adds it; the repeat must not add it twice.
        objects[0].SetActive(true);
        objects[0].SetActive(true);
        Assert.Equal(10_001, registry.Renderers.Count);
        Assert.Equal(registry.Renderers.Count, registry.Renderers.Distinct().Count());

        // Object 1 has an odd index and was still listed, so the count drops from 10,001 to
        // 10,000.
        objects[1].Destroy();
        Assert.Equal(10_000, registry.Renderers.Count);
        e.Scenes.Register(0, "Empty", _ => { });
        e.Scenes.LoadNow(0);                   // tears the rest down
        Assert.Empty(registry.Renderers);
    }
}
