namespace OstraEngine;

/// <summary>Which faces are not drawn; front faces are clockwise on the screen. Stored in "_Cull".</summary>
public enum CullMode
{
    Off = 0,
    Front = 1,
    Back = 2,
}
