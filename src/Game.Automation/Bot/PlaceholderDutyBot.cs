using System.Collections;
using Engine;

namespace OrvoWorks.Automation;

/// <summary>A duty that ends by itself: nothing to play.</summary>
public sealed class PlaceholderDutyBot : IDutyBot
{
    public bool Handles(SceneObject duty) => duty.GetComponent<PlaceholderDuty>() is not null;

    public IEnumerator Play(ShiftBot bot, SceneObject duty, bool succeed)
    {
        yield break;
    }
}
