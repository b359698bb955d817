namespace Palisade.Net;

/// <summary>Callback types that cross from the net client to its users.</summary>
public static class CallbackDef
{
    public delegate void OnCallBackParams1_Commodity(Commodity commodity);

    public delegate Response OnCallBackResp2(string api, string text);
}
