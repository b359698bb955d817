using Palisade.Engine;

namespace Palisade.Game;

/// <summary>Writing into labels that the screen's content may lack or may already have destroyed.</summary>
internal static class LabelText
{
    public static void SetText(UiLabel? label, string text)
    {
        if (label.Alive())
        {
            label!.Text = text;
        }
    }
}
