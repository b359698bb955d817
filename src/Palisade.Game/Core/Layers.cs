using Palisade.Engine;

namespace Palisade.Game.Core;

/// <summary>
/// Object layers the cameras tell apart. The tutorial overlay has its own layer and camera too. The dialog root and everything under it sit on <see cref="Dialog"/>
/// and only the dialog camera draws them; the door transition sits on <see cref="Transition"/> with its own
/// camera on top of everything. Scene cameras have both bits taken out of their masks when a scene's UI
/// controller starts, so no overlay is drawn twice.
/// </summary>
public static class Layers
{
    public const int Default = 0;

    /// <summary>The tutorial overlay: over the dialogs (it points into them), under the doors.</summary>
    public const int Tutorial = 8;

    public const int Dialog = 9;

    public const int Transition = 10;

    /// <summary>The dialog camera draws after the scene's cameras; the transition camera after the dialogs.</summary>
    public const float DialogCameraDepth = 50;

    public const float TutorialCameraDepth = 60;

    public const float TransitionCameraDepth = 100;

    public static int Mask(int layer) => 1 << layer;

    /// <summary>The layers only their own cameras draw.</summary>
    public static int OverlayMask => Mask(Tutorial) | Mask(Dialog) | Mask(Transition);

    /// <summary>Puts an object and all its descendants on a layer; returns the object.</summary>
    public static GameObject SetLayerRecursively(GameObject go, int layer)
    {
        foreach (var o in go.SelfAndDescendants())
        {
            o.Layer = layer;
        }
        return go;
    }

    /// <summary>Takes the overlay layers out of every camera that is not an overlay camera itself.</summary>
    public static void HideOverlaysFromSceneCameras(World world)
    {
        foreach (var camera in world.FindComponents<Camera>(includeInactive: true))
        {
            if (camera.GameObject.Layer is not (Tutorial or Dialog or Transition))
            {
                camera.CullingMask &= ~OverlayMask;
            }
        }
    }
}
