/*
 * Each frame, Build empties the draw list, gathers the enabled cameras and panels once, then has
 * DrawCamera collect, sort and emit a set of keys per camera. Cameras and renderers come from the
 * world's RenderRegistry, while panels are found by walking the world's objects. The working lists
 * belong to the thread and are emptied on every way out. Build must therefore not be entered again
 * on the same thread from a drawable's own code, since both runs would share them.
 */
using System.Numerics;

namespace Palisade.Engine;

/// <summary>
/// Turns a world into one frame's <see cref="DrawList"/>. Cameras draw in ascending depth (ties: creation order).
/// For each camera, what it sees is drawn back to front: renderers by sorting layer, order, world z (larger is
/// farther, drawn first) and creation order; UI panels take the place of the "UI" sorting layer, by depth.
/// </summary>
public static class RenderSystem
{
    // Reused every frame so drawing a scene allocates nothing per sprite.
    [ThreadStatic]
    private static Buffers? buffers;

    public static void Build(World world, DrawList list, ITextMeasurer measurer)
    {
        list.Clear();
        list.ClearColor = Color.Black;
        var registry = RenderRegistry.Of(world);
        var b = buffers ??= new Buffers();
        try
        {
            CollectCameras(registry, b.Cameras);
            if (b.Cameras.Count == 0)
            {
                if (!registry.WarnedNoCamera)
                {
                    // The flag lives in the registry across frames, so a camera-less stretch logs
                    // one line; it is lowered once a camera is back, so a later loss is reported
                    // again.
                    registry.WarnedNoCamera = true;
                    world.Log.Warning("No active camera: the frame is empty");
                }
                return;
            }
            registry.WarnedNoCamera = false;
            list.ClearColor = b.Cameras[0].BackgroundColor ?? Color.Black;
            CollectPanels(world, b.Panels);
            var layers = registry.Layers;
            // IndexOf would send a missing "UI" layer to the default layer's place and log a
            // warning. One past the last index puts panels over everything instead: with three
            // layers and no "UI", panels get 3 while renderers get 0 to 2.
            var uiLayer = layers.Contains(SortingLayers.UiLayer) ? layers.IndexOf(SortingLayers.UiLayer) : layers.Names.Count;
            for (var i = 0; i < b.Cameras.Count; i++)
            {
                var camera = b.Cameras[i];
                // The first camera's background is already the clear colour. A later camera has to
                // paint its own as a full-screen quad, which covers what earlier cameras drew;
                // with no background their picture stays visible beneath.
                if (i > 0 && camera.BackgroundColor is { } bg)
                {
                    list.AddQuad(null, Vector2.Zero, new Vector2(Camera.DesignWidth, 0), new Vector2(Camera.DesignWidth, Camera.DesignHeight),
                        new Vector2(0, Camera.DesignHeight), new RectF(0, 0, 1, 1), bg, null);
                }
                DrawCamera(registry, camera, b, uiLayer, list, measurer);
            }
        }
        finally
        {
            b.Cameras.Clear();
            b.Panels.Clear();
            b.ClearKeys();
        }
    }

    private static void CollectCameras(RenderRegistry registry, List<Camera> into)
    {
        foreach (var c in registry.Cameras)
        {
            if (c.IsActiveAndEnabled)
            {
                into.Add(c);
            }
        }
        // List.Sort is not stable, so cameras of equal depth need the sequence number to keep the
        // same order from frame to frame.
        into.Sort(static (a, b) => a.Depth != b.Depth ? a.Depth.CompareTo(b.Depth) : a.Sequence.CompareTo(b.Sequence));
    }

    private static void CollectPanels(World world, List<UiPanel> into)
    {
        foreach (var go in world.Objects)
        {
            var components = go.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is UiPanel p && p.IsActiveAndEnabled)
                {
                    into.Add(p);
                }
            }
        }
    }

    private static void DrawCamera(RenderRegistry registry, Camera camera, Buffers b, int uiLayer, DrawList list, ITextMeasurer measurer)
    {
        // All cameras share one key buffer, so the previous camera's keys must go first.
        b.ClearKeys();
        var layers = registry.Layers;
        foreach (var r in registry.Renderers)
        {
            if (r.IsActiveAndEnabled && camera.Sees(r.GameObject.Layer))
            {
                b.AddKey(new DrawKey(r.LayerIndex(layers), r.SortingOrder, 1, WorldZ(r.Transform), r.Sequence, r));
            }
        }
        foreach (var p in b.Panels)
        {
            if (camera.Sees(p.GameObject.Layer))
            {
                // Panels keep to depth then creation order among themselves; z does not move them.
                b.AddKey(new DrawKey(uiLayer, p.Depth, 0, 0f, p.Sequence, p));
            }
        }
        // Taken only after the last AddKey, which may swap the array for a bigger one, and cut to
        // KeyCount so that unused slots are not sorted or drawn.
        var keys = b.Keys.AsSpan(0, b.KeyCount);
        keys.Sort(default(DrawKeyComparer));
        var worldToDraw = camera.WorldToDrawMatrix;
        RenderContext? ctx = null;
        foreach (ref readonly var k in keys)
        {
            try
            {
                if (k.Item is Renderer r)
                {
                    // System.Numerics transforms row vectors, so the left matrix applies first:
                    // local to world, then world to draw.
                    var m = r.Transform.LocalToWorld * worldToDraw;
                    r.Emit(list, m);
                }
                else if (k.Item is UiPanel p)
                {
                    ctx ??= new RenderContext(list, camera, measurer);
                    // Panels of one camera share the context, so clip and alpha are reset in case
                    // the panel before changed them or threw midway.
                    ctx.Clip = null;
                    ctx.Alpha = 1f;
                    p.Render(ctx);
                }
            }
            catch (Exception e)
            {
                // Caught per item, so the remaining keys still draw.
                registry.ReportFailure(k.Item, e);
            }
        }
    }

    private static float WorldZ(Transform t)
    {
        var z = 0f;
        // Adds up local z along the parent chain, ignoring parents' scale and rotation: a child at
        // 2 under a root at 5 sorts at 7.
        for (var p = t; p is not null; p = p.Parent)
        {
            z += p.LocalPosition.Z;
        }
        return z;
    }

    private readonly record struct DrawKey(int Layer, int Order, int Kind, float Z, long Sequence, Component Item);

    private readonly struct DrawKeyComparer : IComparer<DrawKey>
    {
        public int Compare(DrawKey a, DrawKey b)
        {
            if (a.Layer != b.Layer)
            {
                return a.Layer.CompareTo(b.Layer);
            }
            if (a.Order != b.Order)
            {
                return a.Order.CompareTo(b.Order);
            }
            if (a.Kind != b.Kind)
            {
                return a.Kind.CompareTo(b.Kind); // a panel before a renderer of the same order
            }
            if (a.Z != b.Z)
            {
                return b.Z.CompareTo(a.Z); // farther first
            }
            return a.Sequence.CompareTo(b.Sequence);
        }
    }

    private sealed class Buffers
    {
        public List<Camera> Cameras { get; } = [];

        public List<UiPanel> Panels { get; } = [];

        public DrawKey[] Keys { get; private set; } = new DrawKey[64];

        public int KeyCount { get; private set; }

        public void AddKey(in DrawKey key)
        {
            if (KeyCount == Keys.Length)
            {
                // Doubling keeps growth rare: the 65th key moves 64 entries into an array of 128,
                // which later frames reuse.
                var bigger = new DrawKey[Keys.Length * 2];
                Array.Copy(Keys, bigger, KeyCount);
                Keys = bigger;
            }
            Keys[KeyCount++] = key;
        }

        /// <summary>Drops references so destroyed objects are not kept alive by the buffer.</summary>
        public void ClearKeys()
        {
            Array.Clear(Keys, 0, KeyCount);
            KeyCount = 0;
        }
    }
}
