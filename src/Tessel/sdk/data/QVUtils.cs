using System.Security.Cryptography;
using System.Text;
using OstraEngine;

namespace com.velmora.sdk;

/// <summary>Hashes, time stamps, GUIDs and the identifiers that the SDK keeps in the player preferences.</summary>
public static class QVUtils
{
    public static readonly DateTime TIME19700101 = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);
    public const string QV_APP_INSTALL_TS = "qv_app_install_ts";
    public const string QV_DEVICE_UUID = "qv_device_uuid";

    public static long qvServerTs;
    public static long qvServerResponseTs;

    static QVUtils() => StaticState.Register(typeof(QVUtils), static () => qvServerTs = qvServerResponseTs = 0);

    /// <summary>MD5 of the UTF-8 bytes as 32 lower-case hexadecimal digits.</summary>
    public static string Md5Sum(string strToEncrypt) =>
        Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(strToEncrypt))).PadLeft(32, '0');

    /// <summary>HMAC-SHA256 of the input under the key (ASCII both), as Base64.</summary>
    public static string HmacSum(string? key, string input) =>
        Convert.ToBase64String(HMACSHA256.HashData(Encoding.ASCII.GetBytes(key ?? ""), Encoding.ASCII.GetBytes(input)));

    /// <summary>The device's UTC clock in whole milliseconds since 1970.</summary>
    public static long getTimeStampNow() => (long)(DateTime.UtcNow - TIME19700101).TotalMilliseconds;

    public static long getServerTimeStampNow() =>
        qvServerTs != 0 && qvServerResponseTs != 0 ? qvServerTs + getTimeStampNow() - qvServerResponseTs : getTimeStampNow();

    public static string? getDeviceID() => QVInternal.getDeviceID();

    public static string getGuid() => Guid.NewGuid().ToString("D");

    /// <summary>The stored device uuid, made and stored on first use.</summary>
    public static string getDeviceUuid()
    {
        var uuid = Preferences.GetString(QV_DEVICE_UUID);
        if (string.IsNullOrEmpty(uuid))
        {
            uuid = getGuid();
            StorePreference(QV_DEVICE_UUID, uuid);
        }
        return uuid;
    }

    /// <summary>Replaces the stored device uuid by a new one.</summary>
    public static string refreshDeviceUuid()
    {
        Preferences.DeleteKey(QV_DEVICE_UUID);
        var uuid = getGuid();
        StorePreference(QV_DEVICE_UUID, uuid);
        return uuid;
    }

    /// <summary>
    /// A fresh device uuid that is not stored yet: a new account sends it, and only the server's acceptance makes it
    /// the device's login (<see cref="storeDeviceUuid"/>), so a failed request keeps the old one.
    /// </summary>
    public static string newDeviceUuid() => getGuid();

    public static void storeDeviceUuid(string uuid) => StorePreference(QV_DEVICE_UUID, uuid);

    /// <summary>Decimal milliseconds of the first SDK start on this device.</summary>
    public static string getAppInstallTs()
    {
        var ts = Preferences.GetString(QV_APP_INSTALL_TS);
        if (string.IsNullOrEmpty(ts))
        {
            ts = getServerTimeStampNow().ToString(System.Globalization.CultureInfo.InvariantCulture);
            StorePreference(QV_APP_INSTALL_TS, ts);
        }
        return ts;
    }

    public enum NetworkReachability
    {
        NotReachable = 0,
        ReachableViaCarrierDataNetwork = 1,
        ReachableViaLocalAreaNetwork = 2,
    }

    /// <summary>A desktop reaches the network over its local area network whenever an interface is up.</summary>
    public static NetworkReachability GetNetworkReachabilityType() =>
        System.Net.NetworkInformation.NetworkInterface.GetIsNetworkAvailable() ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;

    // The identifiers must outlive a crash: they are saved at once.
    private static void StorePreference(string key, string value)
    {
        Preferences.SetString(key, value);
        try
        {
            Preferences.Save();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            LogMgr.LogWarning("[QVUtils] the preferences cannot be saved: " + e.Message);
        }
    }
}
