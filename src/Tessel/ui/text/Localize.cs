/*
 * Follows a source label's key and shows its text in one fixed column of the shared table,
 * whatever that table's current language is. Awake subscribes to the source, OnEnable finds the
 * column and reads the present key, and each later change runs the same lookup. The column is kept
 * between enables, so a new DEF_LANG takes effect only at the next one.
 */
using OstraEngine;

namespace Tessel.UGUI;

/// <summary>Shows, in the label on its own object, the "enUS" text of the key that another label holds.</summary>
public class Localize : MonoBehavior
{
    public const string DEFAULT_LANG = "enUS";
    public static string DEF_LANG = DEFAULT_LANG;

    static Localize() => StaticState.Register(typeof(Localize), static () => DEF_LANG = DEFAULT_LANG);

    public Graphic? m_Target;
    private int m_LangIdx = -1;

    public string m_Lang => DEF_LANG;

    private ILabel? m_Label => m_Target is null ? null : m_Target.SceneObject.GetComponent<ILabel>();

    protected override void Awake()
    {
        if (m_Label is { } label)
            label.onTextChanged += OnTextChanged;
    }

    protected override void OnDestroy()
    {
        if (m_Label is { } label)
            label.onTextChanged -= OnTextChanged;
    }

    protected override void OnEnable()
    {
        m_LangIdx = UILabel.LOC is { } table && !string.IsNullOrEmpty(DEF_LANG) ? table.FindLangIndex(DEF_LANG) : -1;
        if (m_Label is { } label)
            OnTextChanged(label.rawText);
    }

    public void OnTextChanged(string text)
    {
        // Changes that arrive while disabled are dropped; OnEnable catches up by reading rawText
        // again.
        if (!IsActiveAndEnabled)
            return;
        string? result = "";
        if (m_LangIdx >= 0)
        {
            result = UILabel.LOC?.Get(text, m_LangIdx);
            if (result is null)
                LogMgr.W("本地化获取失败：Lang = {0}, Key = {1} @ {2}", DEF_LANG, text, TransTools.GetHierarchy(this, null));
        }
        if (GetComponent<IText>() is { } own)
            own.text = result!;
    }
}
