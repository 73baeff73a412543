using System.Numerics;
using Skyramp.Engine.Desktop.Rendering;

namespace Skyramp.Engine.Desktop.Tests;

/// <summary>What the running scene draws stays on the GPU however long it is out of sight; a scene load
/// frees what only the old scene drew.</summary>
[Collection(WindowCollection.Name)]
public sealed class MeshResidencyTests
{
    // Turns the camera away from the scene for a long stretch, back again, then loads a scene without it.
    private sealed class Script : Component
    {
        public int Frame;
        public int UploadsBeforeAway, UploadsBack, CountBeforeLoad, CountAfterLoad;
        public bool OldSceneDataAliveAfterLoad = true;
        public WeakReference? OldSceneData;

        protected override void Update()
        {
            Frame++;
            var meshes = ((RaylibRenderer)Engine.Renderer).Meshes;
            var eye = Engine.Objects.Find("Eye")!.Transform;
            if (Frame == 5) { UploadsBeforeAway = meshes.Uploads; eye.Rotation = Quaternion.CreateFromAxisAngle(MathX.Up, MathF.PI); }
            if (Frame == 1305) eye.Rotation = Quaternion.Identity;
            if (Frame == 1310) { UploadsBack = meshes.Uploads; CountBeforeLoad = meshes.Count; Engine.Scenes.LoadNow(1); }
            if (Frame == 1320)
            {
                CountAfterLoad = meshes.Count;
                OldSceneDataAliveAfterLoad = OldSceneData!.IsAlive;
                Engine.Platform.Quit();
            }
        }
    }

    private sealed class Holder : Component { public byte[]? Data; }

    [Fact]
    public void Meshes_out_of_sight_for_many_frames_are_not_uploaded_again_and_a_load_frees_the_old_scenes()
    {
        WindowShot.RequireDisplay();
        using var engine = new EngineContext(new EngineOptions { DataDir = null, LogToConsole = false, CaptureLog = true, Seed = 1 });
        var script = new Script();
        // every scene has a camera; scene 0 has four shapes in front of it, scene 1 only a plane far off
        void Eye()
        {
            WindowShot.BlackEye(engine);
        }
        engine.Scenes.Register(0, "Shapes", e =>
        {
            Eye();
            var meshes = new[] { Primitives.Box, Primitives.Sphere, Primitives.Cylinder, Primitives.Wedge };
            for (int i = 0; i < meshes.Length; i++)
            {
                var o = e.CreateObject("Shape" + i);
                o.AddComponent(new MeshRenderer { Mesh = meshes[i], Material = new Material(Color.White) });
                o.Transform.Position = new Vector3(i * 1.5f - 2.25f, 0, 8f);
            }
            // data only this scene holds, old by the time of the load: the window hands its memory back after it
            var data = new byte[1 << 20];
            script.OldSceneData = new WeakReference(data);
            e.CreateObject("Holder").AddComponent(new Holder { Data = data });
            var keeper = e.CreateObject("Script");
            keeper.KeepAcrossSceneLoads();
            keeper.AddComponent(script);
        });
        engine.Scenes.Register(1, "Plane", e =>
        {
            Eye();
            var o = e.CreateObject("Far");
            o.AddComponent(new MeshRenderer { Mesh = Primitives.Plane, Material = new Material(Color.White) });
            o.Transform.Position = new Vector3(0, -2f, 30f);
        });
        var host = new DesktopHost(engine, new DesktopHostOptions { VSync = false, Width = 320, Height = 180, RunFor = 600 });
        int code = host.Run(() => engine.Scenes.LoadNow(0));
        Assert.Equal(0, code);
        Assert.True(script.UploadsBeforeAway >= 4, $"the four shapes were uploaded ({script.UploadsBeforeAway})");
        Assert.Equal(script.UploadsBeforeAway, script.UploadsBack);
        Assert.True(script.CountAfterLoad < script.CountBeforeLoad,
            $"the old scene's shapes are freed after the load: {script.CountBeforeLoad} cached before, {script.CountAfterLoad} after");
        Assert.False(script.OldSceneDataAliveAfterLoad, "the old scene's data was collected after the load without anyone asking");
    }
}
