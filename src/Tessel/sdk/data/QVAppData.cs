namespace com.velmora.sdk;

/// <summary>The device and app record that goes with every analytics event, payment receipt and account request.</summary>
public sealed class QVAppData
{
    public QVAppData(string? gaid, string? imei, string? android_id, string? idfa, string? idfv, string? device_type, string? os,
        string? os_version, string? time_zone, string? device_lang, string? device_id, string? device_uuid, string? app_version,
        string? pkg_channel, long app_install_ts, string? sdk_version, string? app_id, string? launch_id)
    {
        this.gaid = gaid ?? "";
        this.imei = imei ?? "";
        this.android_id = android_id ?? "";
        this.idfa = idfa ?? "";
        this.idfv = idfv ?? "";
        this.device_type = device_type ?? "";
        this.os = os ?? "";
        this.os_version = os_version ?? "";
        this.time_zone = time_zone ?? "";
        this.device_lang = device_lang ?? "";
        this.device_id = device_id ?? "";
        this.device_uuid = device_uuid ?? "";
        this.app_version = app_version ?? "";
        this.pkg_channel = pkg_channel ?? "";
        this.app_install_ts = app_install_ts;
        this.sdk_version = sdk_version ?? "";
        this.app_id = app_id ?? "";
        this.launch_id = launch_id ?? "";
    }

    public string? gaid { get; set; }
    public string? imei { get; set; }
    public string? android_id { get; set; }
    public string? idfa { get; set; }
    public string? idfv { get; set; }
    public string? device_type { get; set; }
    public string? os { get; set; }
    public string? os_version { get; set; }
    public string? time_zone { get; set; }
    public string? device_lang { get; set; }
    public string? device_id { get; set; }
    public string? device_uuid { get; set; }
    public string? app_version { get; set; }
    public string? pkg_channel { get; set; }
    public long app_install_ts { get; set; }
    public string? sdk_version { get; set; }
    public string? app_id { get; set; }
    public string? launch_id { get; set; }
}
