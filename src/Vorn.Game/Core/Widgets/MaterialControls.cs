using Vorn.Engine;

/// <summary>
/// Drives one float of a material from a clip: whenever <see cref="range"/> changes, the material
/// gets it. Without a material of its own it takes the one of the image beside it, giving the
/// image one of its shader when it has none.
/// </summary>
public abstract class MaterialRangeControl : Behaviour
{
    public Material? mat;

    /// <summary>The value asked for; clips drive it.</summary>
    public float range;

    /// <summary>The value last applied.</summary>
    public float tmpRange;

    protected abstract string ShaderName { get; }
    protected abstract string Parameter { get; }

    protected override void Start()
    {
        if (mat == null && GetComponent<UIImage>() is { } image)
            mat = image.Material ??= new Material(ShaderName);
        tmpRange = range;
    }

    protected override void Update()
    {
        if (range == tmpRange)
            return;
        mat?.SetFloat(Parameter, range);
        tmpRange = range;
    }
}

/// <summary>The dissolve threshold (0 whole, 1 gone).</summary>
public sealed class UIDisolveControl : MaterialRangeControl
{
    protected override string ShaderName => ShaderNames.Dissolve;
    protected override string Parameter => ShaderNames.ThresholdParam;
}

/// <summary>The hue turn (0 to 1 is a full circle).</summary>
public sealed class UIHueControl : MaterialRangeControl
{
    protected override string ShaderName => ShaderNames.HueShift;
    protected override string Parameter => ShaderNames.HueParam;
}
