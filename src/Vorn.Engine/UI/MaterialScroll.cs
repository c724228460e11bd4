namespace Vorn.Engine;

/// <summary>
/// Scrolls the picture of its object's sprite renderer: every frame the material's "_Offset" moves on by its
/// "_Speed" times <see cref="turnsPerSpeed"/> a second, wrapping at one turn. The speed is read each frame, so
/// whoever sets it changes the pace without a jump. Nothing moves without a material.
/// </summary>
public sealed class MaterialScroll : Behaviour
{
    /// <summary>Turns of the picture's width a second at speed 1.</summary>
    public float turnsPerSpeed = 0.01f;

    protected internal override void Update()
    {
        if (Owner.GetComponent<SpriteRenderer>()?.Material is not { } material)
            return;
        var speed = material.GetFloat(ShaderNames.SpeedParam);
        if (speed == 0f)
            return;
        var offset = material.GetFloat(ShaderNames.OffsetParam) + speed * turnsPerSpeed * Time.DeltaTime;
        material.SetFloat(ShaderNames.OffsetParam, offset - MathF.Floor(offset));
    }
}
