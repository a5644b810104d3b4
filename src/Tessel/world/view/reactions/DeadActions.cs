using OstraEngine;

namespace World.View;

/// <summary>Plays the dead state, and keeps the body for the length of the "dead" clip.</summary>
public class AnimateDead : Behaviour, IDeadAction
{
    public int m_Layer;

    public void InitAction(IEntity entity)
    {
    }

    public void ShowAction(IEntity entity, DisplayValue display)
    {
        var view = entity.view as EntityView;
        var animator = view ? view!.anim : null;
        if (!animator)
            animator = SceneObject.GetComponent<Animator>();
        if (!animator)
            return;
        animator!.Play(AnimState.DEAD, m_Layer);
        if (!view || animator.Controller is not { } controller)
            return;
        foreach (var clip in controller.AnimationClips)
        {
            if (clip && clip.Name == "dead")
            {
                view!.recycleDelay += clip.Length;
                break;
            }
        }
    }
}

/// <summary>Plays the hurt state on every loss of health.</summary>
public class AnimateHurt : Behaviour, IHurtAction
{
    public int m_Layer;

    public void ShowAction(ILiving living, VarChange change)
    {
        if (living is not IEntity entity || change.change >= 0)
            return;
        var animator = (entity.view as IUnitView)?.anim;
        if (!animator)
            animator = SceneObject.GetComponent<Animator>();
        if (animator)
            animator!.Play(AnimState.HURT, m_Layer);
    }
}

/// <summary>Switches parts of a model off at death; a model back in its pool is whole again.</summary>
public class DeactiveDead : Behaviour, IDeadAction, IPoolable
{
    public SceneObject?[] m_DeactiveObjs = [];

    public void InitAction(IEntity entity) => SetAll(entity.IsAlive(false));

    public void ShowAction(IEntity entity, DisplayValue display) => SetAll(false);

    public void OnRestart()
    {
    }

    public void OnRecycle() => SetAll(true);

    private void SetAll(bool active)
    {
        foreach (var go in m_DeactiveObjs)
        {
            if (go)
                go!.SetActive(active);
        }
    }
}

/// <summary>Hides a part of a model while its unit's health is at or below a fraction.</summary>
public class DeactiveHurt : Behaviour, IHurtAction
{
    public float m_HealthRate;
    public Transform? m_Target;

    public void ShowAction(ILiving living, VarChange change)
    {
        if (m_Target)
            m_Target!.SceneObject.SetActive(living.Health.GetRate() > m_HealthRate);
    }

    // A hidden bone stays collapsed even while the animation writes its scale.
    protected override void LateUpdate()
    {
        if (m_Target && !m_Target!.SceneObject.ActiveSelf)
            m_Target.LocalScale = Vector3.Zero;
    }
}

/// <summary>Keeps the body a while longer before it fades.</summary>
public class DelayedDead : Behaviour, IDeadAction
{
    public float m_Delay = 1f;

    public void InitAction(IEntity entity)
    {
    }

    public void ShowAction(IEntity entity, DisplayValue display)
    {
        if (entity.view is EntityView view)
            view.recycleDelay += m_Delay;
    }
}

/// <summary>Removes the model and its view at once when the unit dies.</summary>
public class DestroyDead : Behaviour, IDeadAction
{
    public void InitAction(IEntity entity)
    {
    }

    public void ShowAction(IEntity entity, DisplayValue display)
    {
        var view = entity.view as Component;
        GoTools.DestroyScenely(SceneObject, 0f);
        if (view)
            GoTools.DestroyScenely(view!.SceneObject, 0f);
    }
}

/// <summary>Sets one property on the skin's own materials at death.</summary>
public abstract class MatPropDead<T> : Behaviour, IDeadAction
{
    public string m_PropName = "";
    public T m_Value = default!;

    public void InitAction(IEntity entity)
    {
    }

    public void ShowAction(IEntity entity, DisplayValue display)
    {
        var view = SceneObject.GetComponentInParent<IRenderView>();
        if (view?.skin is not { } skin || !skin)
            return;
        foreach (var mat in skin.Materials)
        {
            if (mat)
                SetValue(mat!, m_Value);
        }
    }

    protected abstract void SetValue(Material mat, T value);
}

public class MatColorDead : MatPropDead<Color>
{
    protected override void SetValue(Material mat, Color value) => mat.SetColor(m_PropName, value);
}

public class MatFloatDead : MatPropDead<float>
{
    protected override void SetValue(Material mat, float value) => mat.SetFloat(m_PropName, value);
}
