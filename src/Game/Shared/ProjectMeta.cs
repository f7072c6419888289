namespace OrvoWorks.Shared;

/// <summary>The editor-side project meta record. It carries nothing the running game reads.</summary>
[Serializable]
public class ProjectMeta
{
}
