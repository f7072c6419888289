namespace OrvoWorks.AdWeave;

/// <summary>A social-network integration this project does not use; it has no operations.</summary>
public sealed class AW_Facebook : Engine.Component
{
}
