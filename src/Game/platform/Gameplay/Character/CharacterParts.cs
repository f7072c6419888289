using Engine;

namespace OrvoWorks.Platform.Gameplay;

/// <summary>The parts of a built walking rider.</summary>
public sealed record CharacterParts(SceneObject Root, ThirdPersonController Motor, ThirdPersonAnimator Animator, Animator Animation, SceneObject Tablet);
