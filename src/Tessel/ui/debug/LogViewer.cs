/*
 * Log messages arrive through an engine event, are formatted into a string builder and reach the
 * screen only when LateUpdate copies that builder into the current text block. Awaking must first
 * find the template under the scroll content, because without a block messages are counted but not
 * kept. When the builder would reach its limit, its text is fixed in the current block and a clone
 * of the template takes over. LateUpdate also reads the touches and advances the key-driven swipe,
 * so real fingers and keys share one path to showing and hiding.
 */
using System.Globalization;
using System.Text;
using OstraEngine;

namespace Tessel.UGUI;

/// <summary>
/// The in-game log console: every message of the engine log as a coloured line, in text blocks of 8192 characters
/// under a scroll view. A three-finger swipe down shows it and up hides it; on the desktop, F9 and F10 make that swipe.
/// </summary>
public class LogViewer : MonoSingleton<LogViewer>
{
    public const KeyCode SHOW_KEY = KeyCode.F9;
    public const KeyCode HIDE_KEY = KeyCode.F10;
    private const int SWIPE_FINGER = 0x7E570;
    /// <summary>
    /// Must stay above the 100-pixel minimum in processTouch, or the keys would no longer show or
    /// hide the console.
    /// </summary>
    private const float SWIPE_LENGTH = 150f;

    /// <summary>
    /// Indexed by the type that TypeOf returns, so the order matters. Entries 2 and 3 have no {2},
    /// which leaves the stack trace out of warnings and plain messages.
    /// </summary>
    public static readonly string[] ColorFmt =
    [
        "<color=#FF0000><i>{0:D3}$</i> {1}\n{2}</color>",
        "<color=#FF00FF><i>{0:D3}$</i> {1}\n{2}</color>",
        "<color=#FFFF00><i>{0:D3}$</i> {1}</color>",
        "<i>{0:D3}$</i> {1}",
        "<color=#FF00FF><i>{0:D3}$</i> {1}\n{2}</color>",
    ];

    public SceneObject? root;
    public int Kcapacity = 8;

    private ScrollRect? scrollRect;
    private StringBuilder logBuilder = new();
    private Text? m_LogContent;
    private int counting;
    /// <summary>
    /// Refresh state: 1 means text is waiting to be copied, 0 means scroll to the bottom, -1 means
    /// idle.
    /// </summary>
    private int hasUpdate;
    private SceneObject? entText;
    private readonly List<SceneObject> listText = [];
    private bool multiTouched;
    private Vector2 m_TouchBegan;
    private Vector2 m_TouchEnd;
    private int m_SwipeStep;
    private float m_SwipeDirection;

    public IReadOnlyList<SceneObject> blocks => listText;

    public Text? currentBlock => m_LogContent;

    public string pendingText => logBuilder.ToString();

    protected override void Awaking()
    {
        Log.MessageLogged += OnLogMessage;
        scrollRect = SceneObject.GetComponentInChildren<ScrollRect>(includeInactive: true);
        logBuilder = new StringBuilder(Kcapacity * 1024);
        counting = 0;
        hasUpdate = 0;
        var content = scrollRect?.Content;
        if (content is null || content.ChildCount == 0)
        {
            LogMgr.E("LogViewer: the scroll view has no text template under its content");
            return;
        }
        entText = content.GetChild(0).SceneObject;
        // The template stays hidden and serves only as the source of clones, which NewBlock
        // activates.
        entText.SetActive(false);
        NewBlock();
    }

    protected override void Start()
    {
        // Templates carry no event wiring: the level list and the F1 button are hooked up here, the list filled with the
        // level names when the template gives it none.
        if (SceneObject.GetComponentInChildren<Dropdown>(includeInactive: true) is { } levels)
        {
            if (levels.Options.Count == 0)
                levels.AddOptions(Enum.GetNames<LogMgr.LogLevel>());
            // The list index is cast straight to LogLevel, so the options must follow the enum's
            // values. Setting it silently keeps this initial selection from counting as a user's
            // change.
            levels.SetValueWithoutNotify((int)LogMgr.logLevel);
            levels.OnValueChanged.AddListener(OnLogLevelChanged);
        }
        if (SceneObject.GetComponentInChildren<Button>(includeInactive: true) is { } f1)
            f1.OnClick.AddListener(OnCmdLineLineClick);
        root?.SetActive(false);
    }

    /// <summary>
    /// The event would otherwise keep a reference to the destroyed viewer and go on calling it.
    /// </summary>
    protected override void Destroying() => Log.MessageLogged -= OnLogMessage;

    public void ShowContent()
    {
        root?.SetActive(true);
        // Text is not copied while the root is inactive, so showing it requests a refresh to bring
        // in what was logged meanwhile.
        hasUpdate = 1;
    }

    public void OnLogLevelChanged(int level) => LogMgr.Instance?.SetLevel((LogMgr.LogLevel)level);

    public void OnCmdLineLineClick() => UIManager.Instance?.SendKey(KeyCode.F1);

    private void OnLogMessage(LogMessage message) => logMessageReceived(message.Text, message.StackTrace, TypeOf(message.Level));

    private static int TypeOf(LogLevel level) => level switch
    {
        LogLevel.Error => 0,
        LogLevel.Warning => 2,
        LogLevel.Exception => 4,
        _ => 3,
    };

    public void logMessageReceived(string message, string stackTrace, int type)
    {
        // Counted before the checks, so the number shown also covers messages that were dropped.
        counting++;
        if (type is < 0 or > 4 || m_LogContent is null)
            return;
        var line = string.Format(CultureInfo.InvariantCulture, ColorFmt[type], counting, message, stackTrace);
        // Never close an empty block: there is no line break to take off its end.
        if (logBuilder.Length > 0 && logBuilder.Length + line.Length >= Kcapacity * 1024)
        {
            // Written here directly because LateUpdate only fills the current block, which is
            // about to change. With a capacity of 8, 8000 characters held and a line of 192 reach
            // 8192 and close the block; a line of 191 still fits. A longer line than the limit
            // goes whole into a block.
            m_LogContent.TextValue = logBuilder.ToString(0, logBuilder.Length - 1);
            logBuilder = new StringBuilder(Kcapacity * 1024);
            NewBlock();
        }
        logBuilder.Append(line).Append('\n');
        hasUpdate = 1;
    }

    private void NewBlock()
    {
        if (entText is null || scrollRect?.Content is not { } content)
            return;
        var block = GoTools.NewChild(content.SceneObject, entText);
        block.Name = "entText" + (listText.Count + 1).ToString(CultureInfo.InvariantCulture);
        block.SetActive(true);
        m_LogContent = block.GetComponentInChildren<Text>(includeInactive: true);
        listText.Add(block);
    }

    protected override void LateUpdate()
    {
        if (hasUpdate > 0 && root is not null && root.ActiveInHierarchy && m_LogContent is not null)
            m_LogContent.TextValue = logBuilder.ToString();
        // Refreshed in the first frame after a change, scrolled to the bottom once in the next; then idle at -1.
        if (hasUpdate > 0)
        {
            hasUpdate--;
        }
        else if (hasUpdate == 0)
        {
            if (scrollRect is not null)
                scrollRect.NormalizedPosition = new Vector2(scrollRect.NormalizedPosition.X, 0f);
            hasUpdate--;
        }
        processTouch();
        SimulateSwipe();
    }

    public void processTouch()
    {
        // Waits for exactly three touches, then follows the first one, and judges the swipe only
        // in a frame where no touch is left.
        if (!multiTouched)
        {
            if (Input.TouchCount == 3)
            {
                multiTouched = true;
                m_TouchBegan = Input.GetTouch(0).Position;
            }
            return;
        }
        if (Input.TouchCount > 0)
        {
            var first = Input.GetTouch(0);
            if (first.Phase == TouchPhase.Ended)
                m_TouchEnd = first.Position;
            return;
        }
        var swipe = m_TouchEnd - m_TouchBegan;
        if (swipe.Magnitude > 100f)
        {
            // The dot product is the cosine of the angle to straight up, so 0.8 accepts about 37
            // degrees either side of vertical. A move of (0, -150) gives -1 and shows the console.
            var d = Vector2.Dot(swipe.Normalized, Vector2.Up);
            if (d < -0.8f)
                ShowContent();
            else if (d > 0.8f)
                root?.SetActive(false);
        }
        multiTouched = false;
    }

    // F9 and F10 put three fingers down, move them 150 pixels down or up, and lift them, over three frames.
    private void SimulateSwipe()
    {
        var feed = Engine.InputFeed;
        var start = new Vector2(Screen.Width / 2f, Screen.Height / 2f);
        switch (m_SwipeStep)
        {
            case 0:
                if (!Input.GetKeyDown(SHOW_KEY) && !Input.GetKeyDown(HIDE_KEY))
                    return;
                // Show wins when both keys go down in the same frame.
                m_SwipeDirection = Input.GetKeyDown(SHOW_KEY) ? -1f : 1f;
                for (var i = 0; i < 3; i++)
                    feed.TouchBegan(SWIPE_FINGER + i, start.X + (i * 20f), start.Y);
                m_SwipeStep = 1;
                break;
            case 1:
                for (var i = 0; i < 3; i++)
                    feed.TouchMoved(SWIPE_FINGER + i, start.X + (i * 20f), start.Y + (m_SwipeDirection * SWIPE_LENGTH));
                m_SwipeStep = 2;
                break;
            default:
                // Lifts the same three finger ids at the position they were moved to, so the
                // measured swipe keeps its full length.
                for (var i = 0; i < 3; i++)
                    feed.TouchEnded(SWIPE_FINGER + i, start.X + (i * 20f), start.Y + (m_SwipeDirection * SWIPE_LENGTH));
                m_SwipeStep = 0;
                break;
        }
    }
}
