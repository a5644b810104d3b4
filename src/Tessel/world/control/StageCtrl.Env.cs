using World.View;

namespace World.Control;

// The current weather entry: created with the controller, filled by the scripts, its effect cleared at Stop.
public partial class StageCtrl
{
    private readonly StageEnv m_CurrEnv = new();

    /// <summary>The current weather of the battle; null without a controller.</summary>
    public static StageEnv? currEnv => Instance?.m_CurrEnv;
}
