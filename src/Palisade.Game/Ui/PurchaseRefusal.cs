using Palisade.Game.Core;

namespace Palisade.Game.Ui;

/// <summary>
/// The checks an upgrade panel makes before it spends a currency, in order: the first that fails refuses the
/// purchase. The log says why, the player sees the notice where there is one, and the panel shows its numbers again.
/// </summary>
internal sealed class PurchaseRefusal(string panel)
{
    private string? refusal;
    private string? notice;

    /// <summary>Refuses with <paramref name="why"/> (and <paramref name="playerNotice"/>) unless an earlier check already did.</summary>
    public PurchaseRefusal When(bool fails, string why, string? playerNotice = null)
    {
        if (fails && refusal is null)
        {
            refusal = why;
            notice = playerNotice;
        }
        return this;
    }

    /// <summary>True, after logging, telling and <paramref name="redraw"/>, when a check refused.</summary>
    public bool Refused(Action redraw)
    {
        if (refusal is null)
        {
            return false;
        }
        DebugLog.LogWarning(panel + ": " + refusal + "; nothing bought");
        if (notice is not null)
        {
            RefusalNotice.Show(notice);
        }
        redraw();
        return true;
    }
}
