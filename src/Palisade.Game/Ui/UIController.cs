using System.Diagnostics.CodeAnalysis;
using Palisade.Engine;

namespace Palisade.Game;

/// <summary>Base of the scene UI controllers; the dialog machinery arrives with the dialogs.</summary>
public partial class UIController : Behaviour
{
    /// <summary>The UI camera, child "Camera" of the UI root.</summary>
    public Camera? camera;

    /// <summary>True once the scene's transition template is at hand.</summary>
    public virtual bool CanTransition => false;

    /// <summary>Runs the door transition; the scene loads at its half-way point.</summary>
    public virtual void Transition(Action? onHalfComplete, Action? onComplete, float time, float delay)
    {
        onHalfComplete?.Invoke();
        onComplete?.Invoke();
    }

    /// <summary>Shared dialog state, surviving scene changes.</summary>
    [SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "Established member names")]
    public static partial class Dialog
    {
        private sealed class State
        {
            public Camera? camera;
        }

        private static readonly WorldLocal<State> Current = new(() => new State());

        /// <summary>The dialog layer's camera.</summary>
        public static Camera? camera { get => Current.Value.camera.OrNull(); set => Current.Value.camera = value; }
    }
}

public partial class UIControllerGameplay : UIController;

public partial class UIControllerMenu : UIController;
