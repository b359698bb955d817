using System.Globalization;
using Palisade.Engine;

namespace Palisade.Net;

/// <summary>
/// The payment configuration: service address, keys and switches (from the deployment's settings, never from
/// code), the player's numeric id, and the two lists through which every checkout reports a charge.
/// </summary>
public sealed class FunctionDefine : NetSingleton<FunctionDefine>
{
    public const string UserIdKey = "Palisade_UserId";

    public static readonly IReadOnlyList<string> permissionStr = ["android.permission.READ_PHONE_STATE", "android.permission.ACCESS_NETWORK_STATE"];

    public string payCenterUrl = "";
    public string payCenterAppKey = "";
    public string payCenterAppSecret = "";
    public bool isOpenMessageEncrypt;
    public string messageEncryptKey = "";
    public string authKey = "";
    public string buildCode = "";
    public bool isPayCenter = true;
    public string serverEmail = "";

    public CallbackDef.OnCallBackParams1_Commodity? chargeSuccessCallBackParams1;
    public CallbackDef.OnCallBackParams1_Commodity? chargeFailCallBackParams1;

    public int userId;

    /// <summary>A configuration object carrying <paramref name="settings"/>, as the first scene holds it.</summary>
    public static FunctionDefine From(PaymentSettings settings) => new()
    {
        payCenterUrl = settings.PayCenterUrl,
        payCenterAppKey = settings.PayCenterAppKey,
        payCenterAppSecret = settings.PayCenterAppSecret,
        isOpenMessageEncrypt = settings.IsOpenMessageEncrypt,
        messageEncryptKey = settings.MessageEncryptKey,
        authKey = settings.AuthKey,
        buildCode = settings.BuildCode,
        isPayCenter = settings.IsPayCenter,
        serverEmail = settings.ServerEmail,
    };

    protected override void OnInstanceCreated()
    {
        var platform = World.Platform;
        foreach (var permission in permissionStr)
        {
            if (!platform.Permissions.IsGranted(permission))
            {
                platform.Permissions.Request(permission);
            }
        }
        ServerTimeTool.Set(DateTimeOffset.UtcNow.ToUnixTimeSeconds());
        var settings = World.Settings;
        userId = settings.GetInt(UserIdKey, 0);
        if (userId == 0)
        {
            // Per installation; drawn from the secure source so ids are not predictable from the start time.
            userId = SecureRandom.Int32(10000, 50000);
            settings.SetInt(UserIdKey, userId);
            settings.Save();
        }
    }

    public void AddChargeSuccess(CallbackDef.OnCallBackParams1_Commodity handler) => chargeSuccessCallBackParams1 += handler;

    public void RemoveChargeSuccess(CallbackDef.OnCallBackParams1_Commodity handler) => chargeSuccessCallBackParams1 -= handler;

    public void AddChargeFail(CallbackDef.OnCallBackParams1_Commodity handler) => chargeFailCallBackParams1 += handler;

    public void RemoveChargeFail(CallbackDef.OnCallBackParams1_Commodity handler) => chargeFailCallBackParams1 -= handler;

    public void OnChargeSucc(Commodity commodity) => Invoke(chargeSuccessCallBackParams1, commodity, "success");

    public void OnChargeFailed(Commodity commodity, int errorCode, string? errorMsg, bool isCallBack)
    {
        NetLog.Log(string.Format(CultureInfo.InvariantCulture, "OnChargeFailed commondity id = {0}", commodity.id));
        Invoke(chargeFailCallBackParams1, commodity, "failure");
    }

    private static void Invoke(CallbackDef.OnCallBackParams1_Commodity? list, Commodity commodity, string which)
    {
        if (list is null)
        {
            return;
        }
        foreach (var handler in list.GetInvocationList().Cast<CallbackDef.OnCallBackParams1_Commodity>())
        {
            try
            {
                handler(commodity);
            }
            catch (Exception e)
            {
                // One broken listener must not keep the others (the crediting shop among them) from hearing.
                NetLog.Error($"Charge {which} handler {handler.Method.Name} failed: {e}");
            }
        }
    }
}
