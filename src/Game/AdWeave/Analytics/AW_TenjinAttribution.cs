namespace OrvoWorks.AdWeave;

/// <summary>An install-attribution integration this project does not use; it has no operations.</summary>
public sealed class AW_TenjinAttribution : Engine.Component
{
}
