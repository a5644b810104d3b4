using World.View;

namespace World.Control;

// TODO: the controller creates the environment with itself and clears its effect when the battle ends; only the
// record the battle scene reads is here.
public partial class StageCtrl
{
    private readonly StageEnv m_CurrEnv = new();

    /// <summary>The current weather of the battle; null without a controller.</summary>
    public static StageEnv? currEnv => Instance?.m_CurrEnv;
}
