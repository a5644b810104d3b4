/// <summary>The room authorisation of the voice vendor, made by the engine in use.</summary>
public static class QAVAuthBuffer
{
    public static byte[] GenAuthBuffer(IVoiceEngine engine, int appId, int roomId, string openId, string appKey) =>
        engine.GenAuthBuffer(appId, roomId, openId, appKey);
}

/// <summary>What the game uses of the voice-chat vendor: its context, rooms, push-to-talk messages and room events.</summary>
public interface IVoiceEngine
{
    int Poll();
    int Pause();
    int Resume();
    int Init(string appId, string openId);
    int Uninit();
    bool IsRoomEntered();
    int EnterRoom(string roomId, int roomType, byte[] authBuffer);
    int EnterTeamRoom(string roomId, int roomType, byte[] authBuffer, int teamId, int audioMode);
    int ExitRoom();
    void EnableAudioPlayDevice(bool enable);
    void EnableAudioCaptureDevice(bool enable);
    void EnableAudioRecv(bool enable);
    void EnableAudioSend(bool enable);
    int StartRecording(string path);
    int StopRecording();
    int UploadRecordedFile(string path);
    int DownloadRecordedFile(string fileId, string path);
    int PlayRecordedFile(string path);
    int StopPlayFile();
    byte[] GenAuthBuffer(int appId, int roomId, string openId, string appKey);

    /// <summary>(result, error text), raised from <see cref="Poll"/>.</summary>
    event Action<int, string> EnterRoomComplete;

    event Action ExitRoomComplete;

    event Action<int, string> RoomDisconnect;
}
