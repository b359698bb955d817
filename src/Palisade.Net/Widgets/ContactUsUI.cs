using System.Globalization;
using Palisade.Engine;

namespace Palisade.Net;

/// <summary>The contact-us button: opens the support mail with the player's id and device, then closes its panel.</summary>
public sealed class ContactUsUI : Behaviour
{
    public const string SupportEmailBody = "{0}\n------------------------------\nPlease tell us how can we help you:\n";

    private UiButton? contactUsBtn;

    protected override void Awake()
    {
        contactUsBtn = GetComponent<UiButton>();
        if (contactUsBtn is null)
        {
            NetLog.Warning($"ContactUsUI on '{Name}' has no button");
            return;
        }
        contactUsBtn.OnClick.Clear();
        contactUsBtn.OnClick.Add(_ => OnContactUsBtn());
    }

    public void OnContactUsBtn()
    {
        SendServiceEmail();
        Transform.Parent?.GameObject.SetActive(false);
    }

    /// <summary>Opens the mail program with the support mail; logs and does nothing without a usable mailbox.</summary>
    public static bool SendServiceEmail()
    {
        var world = World.Current;
        var device = world.Platform.Device;
        var link = MailLink(FunctionDefine.Instance?.serverEmail ?? "", HelperFuncs.GetUserId(), AppInfo.Version, device.Model, device.OperatingSystem);
        if (link is null)
        {
            NetLog.Warning("ContactUsUI: no usable support mailbox is configured; no mail opened");
            return false;
        }
        return world.Platform.Urls.Open(link);
    }

    /// <summary>
    /// "mailto:" + mailbox + "?subject=Contact us&amp;body=..." with subject and body percent-encoded, so that an
    /// "&amp;" or a line break in them reaches the mail program as text; null for an empty or odd mailbox.
    /// </summary>
    public static string? MailLink(string mailbox, int userId, string version, string model, string os)
    {
        var address = mailbox.Trim();
        if (address.Length == 0 || address.IndexOfAny(['?', '&', '#', '/', ' ', '\n', '\r', '\t']) >= 0 || !address.Contains('@', StringComparison.Ordinal))
        {
            return null;
        }
        var identity = string.Format(CultureInfo.InvariantCulture, "ID:{0}\nVersion:{1}\nModel:{2}\n{3}", userId, version, model, os);
        var body = string.Format(CultureInfo.InvariantCulture, SupportEmailBody, identity);
        return "mailto:" + address + "?subject=" + Uri.EscapeDataString("Contact us") + "&body=" + Uri.EscapeDataString(body);
    }
}
