using KiteDuel.Engine.Core;
using KiteDuel.Engine.UI;

namespace KiteDuel.Engine.Rendering.Raylib;

public sealed partial class RaylibRenderer
{
    private Scene? _prepared;

    /// <summary>
    /// Before a scene's first frame, everything it may draw is made ready, the parts still hidden included: its
    /// textures and meshes go to the GPU (with what is worked out once about them, such as whether a picture has
    /// see-through pixels), and every variant of the lit shader its meshes can need is compiled, each with and
    /// without fog since fog depends on where the camera is. Each of these costs milliseconds on a software
    /// renderer; done on first use they held up the frame a duel's sparks, a dialog's pictures or the first
    /// mesh seen through the fog appeared in. The interface's layer pictures are made for the window's size
    /// too. The scene's first frame takes that time instead, once.
    /// </summary>
    private void PrepareScene(World world)
    {
        var scene = world.Scenes.Active;
        if (scene == null || ReferenceEquals(scene, _prepared)) return;
        _prepared = scene;
        if (world.Service<UiSystem>() != null) _ui.Prepare(Mapping);
        foreach (var go in world.AllObjects())
        {
            foreach (var c in go.Components)
            {
                switch (c)
                {
                    case MeshRenderer { Mesh: not null } mr:
                        PrepareMesh(mr);
                        break;
                    case Billboard { Texture: { } picture }:
                        _gpu.Texture(picture);
                        _gpu.VisibleBox(picture);
                        break;
                    case Image { Texture: { } picture }:
                        _gpu.InterfaceTexture(picture);
                        break;
                }
            }
        }
    }

    private void PrepareMesh(MeshRenderer r)
    {
        var m = r.Material;
        _gpu.Mesh(r.Mesh!);
        if (m.Texture != null) _gpu.Texture(m.Texture);
        bool seeThrough = m.Transparent || !SolidColours(r);
        Lit(new LitVariant(m.Texture != null, seeThrough, Fog: false, m.DoubleSided));
        Lit(new LitVariant(m.Texture != null, seeThrough, Fog: true, m.DoubleSided));
    }
}
