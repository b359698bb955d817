using Palisade.Net;

namespace Palisade.Payment;

/// <summary>What an opener hands to the web checkout for one opening.</summary>
public sealed class WebViewParams
{
    public string deposite_type = "";
    public int charge_id;
    public string order_id = "";
    public string order_no = "";
    public string channel = "";
    public string url = "";
    public string currency = "";
    public string[] sub_string = [];
    public JavaScript[]? javascripts;
}

/// <summary>The embedded web checkout; when none is set the page opens in the system browser and the order is confirmed by query.</summary>
public interface IWebCheckout
{
    void Show(Commodity commodity, WebViewParams p);
}

/// <summary>The card form; when none is set the card channel is not offered.</summary>
public interface ICardCheckout
{
    void Show(Commodity commodity);
}
