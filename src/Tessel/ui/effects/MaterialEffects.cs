using OstraEngine;

namespace Tessel.UGUI;

/// <summary>The base of effects that change the material a UI graphic is drawn with, while they are active.</summary>
public abstract class BaseMaterialEffect : Behaviour, IMaterialModifier
{
    public Graphic? m_Graphic;

    protected Graphic? graphic
    {
        get
        {
            if (m_Graphic is null || !m_Graphic)
                m_Graphic = GetComponent<Graphic>();
            return m_Graphic;
        }
    }

    public abstract Material GetModifiedMaterial(Material baseMaterial);

    protected override void OnEnable() => graphic?.SetMaterialDirty();

    protected override void OnDisable() => graphic?.SetMaterialDirty();
}

/// <summary>Draws its graphic grey, through the grey member of the material's pair.</summary>
public class Grayscale : BaseMaterialEffect
{
    public override Material GetModifiedMaterial(Material baseMaterial) =>
        IsActiveAndEnabled ? UGUITools.ToggleGrayscale(baseMaterial, true) ?? baseMaterial : baseMaterial;
}

/// <summary>Draws its graphic blurred, through the shared blur material.</summary>
public class ImageBlur : BaseMaterialEffect
{
    public float m_Distance = 0.015f;

    public override Material GetModifiedMaterial(Material baseMaterial) => IsActiveAndEnabled ? UGUITools.blurMat : baseMaterial;
}
