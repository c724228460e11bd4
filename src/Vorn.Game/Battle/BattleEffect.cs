using System.Numerics;
using Battle;
using Vorn.Engine;

/// <summary>A pooled particle effect on the field, keyed by its template path.</summary>
public class BattleEffect
{
    private SceneObject? m_gmobj;

    /// <summary>The base sorting order of each unit-layer renderer of the effect.</summary>
    public List<int> m_pcds = new();
    /// <summary>The effect's unit-layer particle renderers.</summary>
    public List<ParticleEmitter> m_psrs = new();

    /// <summary>The effect's object; setting it also sets <see cref="node"/> and the root <see cref="particleSystem"/>.</summary>
    public SceneObject? gameObject
    {
        get => m_gmobj;
        set
        {
            m_gmobj = value;
            node = value?.Transform;
            particleSystem = value?.GetComponent<ParticleEmitter>() ?? value?.GetComponentInChildren<ParticleEmitter>(true);
        }
    }

    public Transform? node { get; set; }

    /// <summary>The template path: the effect's pool key.</summary>
    public string path { get; set; } = "";

    public ParticleEmitter? particleSystem { get; set; }

    /// <summary>True while any particle of the effect is emitted or alive.</summary>
    public bool IsPlaying => particleSystem != null && !particleSystem.IsDestroyed && particleSystem.IsAlive();

    /// <summary>
    /// Re-sorts the effect's unit-layer emitters around a unit's sorting order, so parts of the effect draw behind
    /// and in front of that unit. Each emitter's authored order is its place relative to the unit, collected once.
    /// </summary>
    public void AddLayerBias(int bias)
    {
        if (m_psrs.Count == 0 && gameObject != null)
        {
            foreach (var emitter in gameObject.GetComponentsInChildren<ParticleEmitter>())
            {
                if (!emitter.Enabled || emitter.SortingLayer != BattleScene.LAYER_UNIT)
                    continue;
                m_psrs.Add(emitter);
                m_pcds.Add(emitter.SortingOrder);
            }
        }
        for (int i = 0; i < m_psrs.Count; i++)
            m_psrs[i].SortingOrder = bias + m_pcds[i];
    }

    /// <summary>A self-recycling effect of the path at a local position under the effect node; null when the bank has none.</summary>
    public static BattleEffect? Add(BattleBank bank, string path, Vector3 localPosition)
    {
        var effect = bank.DequeEffect(path, true);
        if (effect?.node != null)
            effect.node.LocalPosition = localPosition;
        return effect;
    }
}
