namespace Pack.Art;

/// <summary>Pictures drawn from parametric templates and per-unit parameters.</summary>
public static class ArtTemplates
{
    public static IEnumerable<ArtOutput> Expand(string artFolder) => [];
}
