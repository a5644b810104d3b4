using OstraEngine;

namespace FX;

/// <summary>An entry of a group that stands for another effect template, named relative to the effect folder.</summary>
public class FxReference : FxObj
{
    /// <summary>The other template's name, as an effect request names it ("Common/Spark").</summary>
    public string refenrence = "";

    // The lookup puts the effect folder in front of the name itself, so the name is handed over as it stands.
    public override IFxCtrl? fxCtrl
    {
        get
        {
            var template = FxTool.Get(refenrence, true);
            return template ? template!.GetComponent<IFxCtrl>() : null;
        }
    }
}
