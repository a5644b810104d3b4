/*
 * Stands in for a voice engine by noting calls as text and answering 0, with no sound or network
 * behind it. Entering a room takes two steps: EnterRoom or EnterTeamRoom only records the request,
 * and the test then calls Enter with the outcome, which sets the room state and raises the event.
 * ExitRoom and Exit are split in the same way.
 */
using System.Text;

namespace Tessel.Tests.sdk;

/// <summary>A voice engine that notes each call and raises room events when the test says so.</summary>
public sealed class FakeVoice : IVoiceEngine
{
    private bool inRoom;

    public List<string> Calls { get; } = [];

    public byte[]? LastAuth { get; private set; }

    public event Action<int, string>? EnterRoomComplete;
    public event Action? ExitRoomComplete;
    public event Action<int, string>? RoomDisconnect;

    public void Enter(int result, string error)
    {
        // Set before the event is raised, so a handler that asks IsRoomEntered already sees the
        // outcome. Any result but 0 counts as not entered.
        inRoom = result == 0;
        EnterRoomComplete?.Invoke(result, error);
    }

    public void Exit()
    {
        inRoom = false;
        ExitRoomComplete?.Invoke();
    }

    /// <summary>
    /// Leaves inRoom alone, so after a drop IsRoomEntered still answers as it did before.
    /// </summary>
    public void Drop() => RoomDisconnect?.Invoke(1, "lost");

    /// <summary>
    /// Readable in place of a real signature: 1, 2, "a" and "k" give "1/2/a/k", which a test can
    /// compare with LastAuth.
    /// </summary>
    public byte[] Auth(int appId, int roomId, string openId, string appKey) => Encoding.UTF8.GetBytes(FormattableString.Invariant($"{appId}/{roomId}/{openId}/{appKey}"));

    private int Note(string call)
    {
        Calls.Add(call);
        return 0;
    }

    /// <summary>
    /// Leaves no entry, so Calls does not depend on how often the engine is polled.
    /// </summary>
    public int Poll() => 0;
    public int Pause() => Note("Pause");
    public int Resume() => Note("Resume");
    public int Init(string appId, string openId) => Note(appId + "|" + openId);
    public int Uninit() => Note("Uninit");
    public bool IsRoomEntered() => inRoom;
    public int EnterRoom(string roomId, int roomType, byte[] authBuffer) => Note(FormattableString.Invariant($"EnterRoom {roomId} {roomType}")) + Keep(authBuffer);
    public int EnterTeamRoom(string roomId, int roomType, byte[] authBuffer, int teamId, int audioMode) =>
        Note(FormattableString.Invariant($"EnterTeamRoom {roomId} {roomType} {teamId} {audioMode}")) + Keep(authBuffer);
    public int ExitRoom() => Note("ExitRoom");
    public void EnableAudioPlayDevice(bool enable) => Note("PlayDevice " + enable);
    public void EnableAudioCaptureDevice(bool enable) => Note("CaptureDevice " + enable);
    public void EnableAudioRecv(bool enable) => Note("Recv " + enable);
    public void EnableAudioSend(bool enable) => Note("Send " + enable);
    public int StartRecording(string path) => Note("StartRecording " + path);
    public int StopRecording() => Note("StopRecording");
    public int UploadRecordedFile(string path) => Note("Upload " + path);
    public int DownloadRecordedFile(string fileId, string path) => Note("Download " + fileId + " " + path);
    public int PlayRecordedFile(string path) => Note("Play " + path);
    public int StopPlayFile() => Note("StopPlay");
    public byte[] GenAuthBuffer(int appId, int roomId, string openId, string appKey) => Auth(appId, roomId, openId, appKey);

    /// <summary>
    /// Returns 0 so that it can be added to the result of Note without changing it.
    /// </summary>
    private int Keep(byte[] auth)
    {
        LastAuth = auth;
        return 0;
    }
}
