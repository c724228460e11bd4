using System.Collections;
using System.Numerics;
using Vorn.Engine;

/// <summary>
/// Moves a unit model to a place and scale of its parent over a time, then calls back; the place is in the parent's
/// space (so a parent's own place and scale, as a scaler's or a narrow stage's, carry it), or without a parent scaled as
/// the model's nearest scaler scales the model. Without a model it calls back at once.
/// </summary>
public static class UnitModelMove
{
    public static Routine? Start(Behaviour host, SceneObject? model, Transform? parent, Vector3 target_pos, Vector3 target_scale, float time, Action? callback)
    {
        if (model is not { IsAlive: true } alive)
        {
            callback?.Invoke();
            return null;
        }
        var target = parent != null ? parent.TransformPoint(target_pos)
            : target_pos * (alive.GetComponentInParent<UnitScaler>()?.Transform.LocalScale.X ?? 1f);
        return host.StartRoutine(Move(alive.Transform, target, target_scale, time, callback));
    }

    private static IEnumerator Move(Transform model, Vector3 target, Vector3 targetScale, float time, Action? callback)
    {
        var startPos = model.Position;
        var startScale = model.LocalScale;
        for (float elapsed = Time.DeltaTime; elapsed < time; elapsed += Time.DeltaTime)
        {
            float t = elapsed / time;
            model.Position = Vector3.Lerp(startPos, target, t);
            model.LocalScale = Vector3.Lerp(startScale, targetScale, t);
            yield return null;
            if (!model.Owner.IsAlive)
            {
                callback?.Invoke();
                yield break;
            }
        }
        model.Position = target;
        model.LocalScale = targetScale;
        callback?.Invoke();
    }
}
