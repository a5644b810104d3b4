using OstraEngine;

namespace FX;

/// <summary>The configuration of a template that spawns several effects.</summary>
public class FxGroup : Behaviour, IFxCfg
{
    public int m_Level;
    public List<FxObj?>? m_Ctrls;

    public int level => m_Level;

    public IFxCtrl? Get(int i, object? holder)
    {
        if (m_Ctrls == null || i < 0 || i >= m_Ctrls.Count)
            return null;
        var entry = m_Ctrls[i];
        return entry ? entry!.fxCtrl : null;
    }
}
