using System.Security.Cryptography;
using System.Text;
using OstraEngine;

/// <summary>
/// The desktop voice engine. Rooms are local to this machine: entering and leaving complete on the next poll, as a
/// service's answers would, and a room holds only this player, so what is sent reaches no one and nothing arrives.
/// Voice messages record from the sound input into wave files and play through the engine's sound. The message store
/// is a folder of the data folder, <see cref="STORE_FOLDER"/>: an upload keeps a copy of the recording there under its
/// file name, which is the message's file id, and a download copies the message of an id back out to the path given.
/// </summary>
public sealed class DesktopVoice : IVoiceEngine
{
    public const int OK = 0;
    public const int IN_ROOM = 1003;
    public const int NOT_INITIALISED = 1005;
    public const int UNKNOWN_MESSAGE = 1006;
    public const int NOT_RECORDING = 4103;
    public const int FREQUENCY = 16000;
    public const int LONGEST_MESSAGE_SECONDS = 60;
    public const string STORE_FOLDER = "VoiceMessages";

    private enum RoomState
    {
        Out,
        Entering,
        In,
        Leaving,
    }

    private string? m_AppId;
    private string? m_RecordPath;
    private AudioClip? m_Recording;
    private AudioSource? m_Player;
    private RoomState m_Room;
    private bool m_Paused;

    public event Action<int, string>? EnterRoomComplete;

    public event Action? ExitRoomComplete;

    // A local room cannot lose its connection.
    public event Action<int, string> RoomDisconnect { add { } remove { } }

    /// <summary>The room entered or being entered; null outside rooms.</summary>
    public string? RoomId { get; private set; }

    public bool PlayDevice { get; private set; }
    public bool CaptureDevice { get; private set; }
    public bool Receiving { get; private set; }
    public bool Sending { get; private set; }

    /// <summary>Completes the entry or exit asked for since the last poll; a paused engine answers after it resumes.</summary>
    public int Poll()
    {
        if (m_Paused)
            return OK;
        switch (m_Room)
        {
            case RoomState.Entering:
                m_Room = RoomState.In;
                EnterRoomComplete?.Invoke(OK, "");
                break;
            case RoomState.Leaving:
                m_Room = RoomState.Out;
                RoomId = null;
                PlayDevice = CaptureDevice = Receiving = Sending = false;
                ExitRoomComplete?.Invoke();
                break;
        }
        return OK;
    }

    public int Pause()
    {
        m_Paused = true;
        return OK;
    }

    public int Resume()
    {
        m_Paused = false;
        return OK;
    }

    public int Init(string appId, string openId)
    {
        m_AppId = appId;
        return OK;
    }

    public int Uninit()
    {
        m_AppId = null;
        // An entry still on its way is dropped; a room being left still reports its exit.
        if (m_Room == RoomState.Entering)
            (m_Room, RoomId) = (RoomState.Out, null);
        StopPlayFile();
        return OK;
    }

    public bool IsRoomEntered() => m_Room == RoomState.In;

    /// <summary>Asks for a room; one room at a time, so another is refused until the last one is left.</summary>
    public int EnterRoom(string roomId, int roomType, byte[] authBuffer)
    {
        if (m_AppId == null)
            return NOT_INITIALISED;
        if (m_Room != RoomState.Out)
            return IN_ROOM;
        RoomId = roomId;
        m_Room = RoomState.Entering;
        return OK;
    }

    public int EnterTeamRoom(string roomId, int roomType, byte[] authBuffer, int teamId, int audioMode) => EnterRoom(roomId, roomType, authBuffer);

    /// <summary>Leaves the room entered or being entered; the exit completes on the next poll.</summary>
    public int ExitRoom()
    {
        if (m_Room is RoomState.Entering or RoomState.In)
            m_Room = RoomState.Leaving;
        return OK;
    }

    public void EnableAudioPlayDevice(bool enable) => PlayDevice = enable;

    public void EnableAudioCaptureDevice(bool enable) => CaptureDevice = enable;

    public void EnableAudioRecv(bool enable) => Receiving = enable;

    public void EnableAudioSend(bool enable) => Sending = enable;

    public int StartRecording(string path)
    {
        m_RecordPath = path;
        m_Recording = Microphone.Start(null, false, LONGEST_MESSAGE_SECONDS, FREQUENCY);
        return OK;
    }

    /// <summary>Ends the recording and writes what was heard as a wave file at the path given to the start.</summary>
    public int StopRecording()
    {
        if (m_Recording == null || m_RecordPath == null)
            return NOT_RECORDING;
        var length = Microphone.IsRecording(null) ? Microphone.GetPosition(null) : m_Recording.Samples;
        Microphone.End(null);
        var samples = new float[Math.Clamp(length, 1, m_Recording.Samples)];
        m_Recording.GetData(samples, 0);
        var heard = new AudioClip("voice", samples.Length, 1, FREQUENCY);
        heard.SetData(samples, 0);
        m_Recording = null;
        try
        {
            // Written whole, so a full disk leaves no cut recording behind to be played or uploaded.
            OstraEngine.WholeFile.WriteAllBytes(Path.GetFullPath(m_RecordPath), WavFile.Write(heard));
            return OK;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            LogMgr.LogWarning("[GVoice] the recording is not kept: " + e.Message);
            return GVoiceMgr.ERR_VOICE_RECORD_OPENFILE_ERR;
        }
    }

    /// <summary>Keeps a copy of the recording in the message store, under its file name as the file id.</summary>
    public int UploadRecordedFile(string path)
    {
        if (!File.Exists(path))
            return GVoiceMgr.ERR_VOICE_RECORD_OPENFILE_ERR;
        return Copy(path, StoredPath(Path.GetFileName(path)), "the voice message cannot be stored");
    }

    /// <summary>Copies the stored message of a file id to path; an id that is not a plain file name is never looked up.</summary>
    public int DownloadRecordedFile(string fileId, string path)
    {
        if (!IsFileId(fileId) || !File.Exists(StoredPath(fileId)))
            return UNKNOWN_MESSAGE;
        return Copy(StoredPath(fileId), path, "the voice message cannot be written");
    }

    private static string StoredPath(string fileId) => Path.Combine(Application.PersistentDataPath, STORE_FOLDER, fileId);

    private static bool IsFileId(string fileId) =>
        fileId.Length > 0 && fileId is not ("." or "..") && fileId.IndexOfAny(Path.GetInvalidFileNameChars()) < 0 && fileId.IndexOfAny(['/', '\\']) < 0;

    private static int Copy(string from, string to, string failure)
    {
        try
        {
            // A message already in the store, uploaded again, stays as it is.
            if (Path.GetFullPath(from) == Path.GetFullPath(to))
                return OK;
            if (Path.GetDirectoryName(Path.GetFullPath(to)) is { } folder)
                Directory.CreateDirectory(folder);
            File.Copy(from, to, overwrite: true);
            return OK;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            LogMgr.LogWarning("[GVoice] " + failure + ": " + e.Message);
            return GVoiceMgr.ERR_VOICE_RECORD_OPENFILE_ERR;
        }
    }

    public int PlayRecordedFile(string path)
    {
        AudioClip clip;
        try
        {
            clip = WavFile.Read(path, File.ReadAllBytes(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            LogMgr.LogWarning("[GVoice] the voice message cannot be read: " + e.Message);
            return GVoiceMgr.ERR_VOICE_RECORD_OPENFILE_ERR;
        }
        if (!m_Player)
        {
            var host = new SceneObject("VoicePlayer");
            EngineObject.KeepAcrossLoads(host);
            m_Player = host.AddComponent<AudioSource>();
        }
        m_Player!.Stop();
        m_Player.Clip = clip;
        m_Player.Play();
        return OK;
    }

    public int StopPlayFile()
    {
        if (m_Player)
            m_Player!.Stop();
        return OK;
    }

    /// <summary>The room's authorisation: an HMAC over app id, room and open id under the app key.</summary>
    public byte[] GenAuthBuffer(int appId, int roomId, string openId, string appKey) =>
        HMACSHA256.HashData(Encoding.UTF8.GetBytes(appKey), Encoding.UTF8.GetBytes(FormattableString.Invariant($"{appId}:{roomId}:{openId}")));
}
