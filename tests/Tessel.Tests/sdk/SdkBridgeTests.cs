/*
 * Exercises the path between the SDK core and the native side in both directions. Calls go out
 * through QVInternal to the native SDK, and results come back as messages to the receiver object,
 * which passes them to the handler registered for that result. Most tests call FakeNativeSdk
 * before StartCore, so that the fake's methods are registered when the receiver wakes; the desktop
 * test leaves it out and so gets the build's own native SDK.
 */
using System.Text.Json.Nodes;
using com.velmora.sdk;
using OstraEngine;

namespace Tessel.Tests.sdk;

/// <summary>The SDK core over the native bridge: the receiver, the facade's calls, the results' handler slots, and
/// the desktop native SDK that answers the bridge on this build.</summary>
public sealed class SdkBridgeTests : SdkTest
{
    private const string Config = """{"packageChannel":"desktop","adjust":{"appToken":"t"}}""";

    [Fact]
    public void The_core_reads_the_channel_file_hands_it_to_the_native_side_and_builds_the_device_record()
    {
        FakeNativeSdk();
        // Answering only for the expected file name makes the test fail if the core asks for
        // another file.
        native["getAssetsJsonConfig"] = args => (string)args[0]! == QVSDK.AndroidLocalChannelConfigJsonFile ? Config : null;
        native["getDeviceName"] = _ => "Pixel";
        native["getDeviceId"] = _ => "device-1";
        StartCore();

        Assert.Equal(["QVSdk"], Calls("setGameObjectName"));
        Assert.Equal([Config], Calls("initNativeSDK"));
        var core = QVSDK.GetInstance();
        Assert.Equal("desktop", core.packageChannel);
        var data = core.qvAppData!;
        Assert.Equal(("Pixel", "device-1", "desktop", "", ""), (data.device_type, data.device_id, data.pkg_channel, data.idfa, data.app_id));
        Assert.Equal(QVUtils.getDeviceUuid(), data.device_uuid);
        // The device record has already asked for the name by now. The count must not grow,
        // because QVInternal.getDeviceName answers "android" without going over the bridge.
        var asked = Calls("getDeviceName").Count;
        Assert.Equal("android", QVInternal.getDeviceName());
        Assert.Equal(asked, Calls("getDeviceName").Count);
    }

    [Fact]
    public void A_missing_channel_file_leaves_no_configuration_and_a_broken_one_is_logged()
    {
        FakeNativeSdk();
        StartCore();
        Assert.Null(QVSDK.GetInstance().getLocalChannelConfigJObj());
        Assert.Equal("", QVSDK.GetInstance().qvAppData!.pkg_channel);

        // This is valid JSON but an array, not the object that the core needs, so reading it ends
        // in the logged exception and the configuration stays null.
        native["getAssetsJsonConfig"] = _ => "[1,2]";
        QVSDK.GetInstance().initCoreModule(null);
        Assert.Null(QVSDK.GetInstance().getLocalChannelConfigJObj());
        Assert.Contains(Lines(OstraEngine.LogLevel.Error), l => l.StartsWith("[QVSDK] initCoreModule: get localChannelConfigJObj exception = ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_second_receiver_keeps_the_first_native_sdk_and_its_name()
    {
        FakeNativeSdk();
        StartCore();
        var first = QVInternal.Impl;
        // Adding the component wakes a second receiver. Had it taken over, Impl would be another
        // instance and setGameObjectName would have been called again with "Another", sending
        // results to the wrong object.
        new SceneObject("Another").AddComponent<QVInternal>();
        Assert.Same(first, QVInternal.Impl);
        Assert.Equal(["QVSdk"], Calls("setGameObjectName"));
    }

    [Fact]
    public void Results_go_to_the_handler_of_their_slot_and_a_null_registration_empties_it()
    {
        FakeNativeSdk();
        var receiver = StartCore();
        var seen = new List<string>();
        // No handler is registered yet, so this result is dropped; it is not kept for the later
        // registration either, as the final list shows.
        receiver.SendMessage("payFinishCallback", "{\"early\":1}");
        Assert.Empty(seen);

        QVInternal.paymentInit("[]", r => seen.Add("init " + r), r => seen.Add("pay " + r), r => seen.Add("consume " + r));
        receiver.SendMessage("payFinishCallback", "p");
        receiver.SendMessage("consumePuchaseFinishCallback", "c");
        // A second paymentInit replaces all three slots. The null leaves the consume slot empty,
        // so "c2" reaches no handler, not even the earlier one, and shows up only in the log.
        QVInternal.paymentInit("[]", r => seen.Add("init2 " + r), r => seen.Add("pay2 " + r), null);
        receiver.SendMessage("consumePuchaseFinishCallback", "c2");
        receiver.SendMessage("paymentInitFinishCallback", "i");
        Assert.Equal(["pay p", "consume c", "init2 i"], seen);
        Assert.Contains("[QVInternal] consumePuchaseFinishCallback result = c2", Lines(OstraEngine.LogLevel.Info));
    }

    [Fact]
    public void The_desktop_native_sdk_answers_on_a_later_frame_with_the_machines_facts_and_no_store_or_social_sign_in()
    {
        // Without the fake, the channel file has to exist on disk, and before StartCore reads it.
        WriteShipped(QVSDK.AndroidLocalChannelConfigJsonFile, Config);
        var receiver = StartCore();
        Assert.Equal("desktop", QVSDK.GetInstance().packageChannel);
        Assert.Equal(System.Globalization.CultureInfo.CurrentUICulture.Name, QVInternal.getDeviceLanguage());
        Assert.Equal(TimeZoneInfo.Local.Id, QVInternal.getDeviceTimeZone());
        var id = QVInternal.getDeviceID();
        Assert.False(string.IsNullOrEmpty(id));
        Assert.Equal(id, QVInternal.getDeviceID());

        var answers = new List<string>();
        QVInternal.socialAuth("google", answers.Add);
        QVInternal.paymentInit("[\"gems\"]", answers.Add, answers.Add, answers.Add);
        QVInternal.pay("gems", "order-1");
        // The answers must not come inside the calls themselves: callers may rely on their handler
        // running on a later frame.
        Assert.Empty(answers);
        Step();
        Assert.Equal(3, answers.Count);
        Assert.All(answers, a => Assert.Equal(DesktopNativeSdk.NOT_AVAILABLE, (int)JsonNode.Parse(a)!["errorCode"]!));

        // The last argument is the delay: the notification is still absent after 30 frames and is
        // in the log by frame 61.
        QVInternal.displayLocalNotification("n", "Come back", "The gems are waiting", "", "", 2);
        Step(30);
        Assert.DoesNotContain(Lines(OstraEngine.LogLevel.Warning), l => l.Contains("Come back", StringComparison.Ordinal));
        Step(31);
        Assert.Contains(Lines(OstraEngine.LogLevel.Warning), l => l.Contains("Come back: The gems are waiting", StringComparison.Ordinal));
        Assert.True(receiver);
    }
}
