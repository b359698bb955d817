namespace Palisade.Engine;

/// <summary>Runtime permissions by their platform names ("android.permission.READ_PHONE_STATE").</summary>
public interface IPermissions
{
    bool IsGranted(string permission);

    /// <summary>Asks for <paramref name="permission"/>; <paramref name="onResult"/> hears (permission, granted).</summary>
    void Request(string permission, Action<string, bool>? onResult = null);
}

/// <summary>A desktop has no runtime permissions: everything is granted and answered at once.</summary>
public sealed class DesktopPermissions : IPermissions
{
    public bool IsGranted(string permission) => true;

    public void Request(string permission, Action<string, bool>? onResult = null) => onResult?.Invoke(permission, true);
}
