/*
 * Covers the helpers that the rest of the SDK builds on: identifiers kept in Preferences, text
 * digests, the conversion of records to maps, and the masking of log lines. The identifier tests
 * go through the real preferences file in the test's data folder, while the others only compare
 * return values.
 */
using System.Security.Cryptography;
using System.Text;
using com.velmora.sdk;
using OstraEngine;

namespace Tessel.Tests.sdk;

/// <summary>The shared records and utilities: stored identifiers, digests, record maps and the log's masking.</summary>
public sealed class SdkRecordsTests : SdkTest
{
    [Fact]
    public void The_install_time_is_stored_once_and_read_back_after_a_restart()
    {
        // The clock is read before and after the first call, so the stored stamp must fall between
        // the two whatever the time is.
        var before = QVUtils.getTimeStampNow();
        var first = QVUtils.getAppInstallTs();
        var stamp = long.Parse(first, System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(stamp, before, QVUtils.getTimeStampNow());

        // Reset empties the preferences held in memory, which the HasKey check confirms. Booting
        // on the same data folder then has to read the stamp from disk; a newly made one would not
        // prove storage.
        Engine.Reset();
        Assert.False(Preferences.HasKey(QVUtils.QV_APP_INSTALL_TS));
        Engine.Boot(EngineDevices.Silent(new StoragePaths(dataFolder, streamingFolder), clock), Settings());
        Assert.Equal(first, QVUtils.getAppInstallTs());
    }

    [Fact]
    public void The_device_uuid_stays_until_refreshed_and_the_preferences_file_is_the_owners_alone()
    {
        var uuid = QVUtils.getDeviceUuid();
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", uuid);
        Assert.Equal(uuid, QVUtils.getDeviceUuid());

        var fresh = QVUtils.refreshDeviceUuid();
        Assert.NotEqual(uuid, fresh);
        Assert.Equal(fresh, QVUtils.getDeviceUuid());
        // Owner read and write only, mode 600. Windows has no such mode bits, so the check is left
        // out there.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Preferences.FilePath));
    }

    [Fact]
    public void Digests_match_the_standard_ones_and_keep_their_leading_zeros()
    {
        // "363" is one of the short texts whose MD5 starts with a zero byte.
        var text = Enumerable.Range(0, 10000).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture))
            .First(t => MD5.HashData(Encoding.UTF8.GetBytes(t))[0] == 0);
        // A digest built from unpadded hex would turn a leading byte 0 into "0" and come out
        // shorter than 32 characters.
        var md5 = QVUtils.Md5Sum(text);
        Assert.Equal(32, md5.Length);
        Assert.StartsWith("00", md5, StringComparison.Ordinal);
        Assert.Equal("900150983cd24fb0d6963f7d28e17f72", QVUtils.Md5Sum("abc"));
        // RFC 4231, case 2.
        Assert.Equal(Convert.ToBase64String(Convert.FromHexString("5bdcc146bf60754e6a042426089575c75a003f089d2739839dec58b964ec3843")),
            QVUtils.HmacSum("Jefe", "what do ya want for nothing?"));
    }

    [Fact]
    public void Record_maps_skip_nulls_keep_declaration_order_and_merging_keeps_the_first_value()
    {
        var data = new QVAppData("g", null, "a", "", "", "t", "os", "1", "UTC", "en", "d", "u", "1.0", "desktop", 42, "1.0.2", "", "");
        data.imei = null;
        var map = QVObjectToDictionaryHelper.ToDictionary(data);
        // With imei null, 17 entries remain; the null field is left out, not stored as null.
        Assert.Equal(17, map.Count);
        Assert.False(map.ContainsKey("imei"));
        Assert.Equal(["gaid", "android_id", "idfa"], map.Keys.Take(3));
        Assert.Equal("launch_id", map.Keys.Last());
        Assert.Equal(42L, map["app_install_ts"]);
        // The type argument filters by value type, and app_install_ts is the only long in the
        // record.
        Assert.Single(QVObjectToDictionaryHelper.ToDictionary<long>(data));

        var merged = QVObjectToDictionaryHelper.MergeDictionary(new() { ["os"] = "mine" }, map);
        Assert.Equal("mine", merged["os"]);
        // One entry in the target plus 17 in the map makes 18, less the shared "os" key.
        Assert.Equal(18 - 1, merged.Count);
        Assert.Throws<NullReferenceException>(() => QVObjectToDictionaryHelper.ToDictionary(null));
    }

    /// <summary>
    /// The cases cover keys in both spellings, nested objects, escaped quotes inside a value, and a
    /// number, which becomes the quoted "***". Spacing around the colon stays as it was, and text
    /// without such keys passes unchanged.
    /// </summary>
    [Theory]
    [InlineData("""{"sessionKey":"abc","x":1}""", """{"sessionKey":"***","x":1}""")]
    [InlineData("""{"a":{"device_uuid" : "u-1\"2"},"deviceUuid":"v"}""", """{"a":{"device_uuid" : "***"},"deviceUuid":"***"}""")]
    [InlineData("""{"receipt_data":{"purchase_data":"{\"orderId\":1}","data_signature":"s"}}""", """{"receipt_data":{"purchase_data":"***","data_signature":"***"}}""")]
    [InlineData("""{"accessToken":12345,"socialToken":"t"}""", """{"accessToken":"***","socialToken":"***"}""")]
    [InlineData("plain text", "plain text")]
    public void The_log_mask_hides_credential_values_and_keeps_the_rest(string line, string masked)
    {
        Assert.Equal(masked, QVLogMask.Mask(line));
    }
}
