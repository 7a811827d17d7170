/*
 * Advances registered animators in list order, blanking the slots of removed ones and compacting
 * the list only after the pass.
 */
namespace engine.animation;

/// <summary>Advances the enabled animators of a context once per frame, after the tweens.</summary>
internal sealed class AnimatorSystem
{
    private readonly List<Animator> animators = new();
    private bool needsCompaction;

    public int Count => animators.Count;

    public void Register(Animator animator)
    {
        if (!animators.Contains(animator))
        {
            animators.Add(animator);
        }
    }

    public void Unregister(Animator animator)
    {
        var index = animators.IndexOf(animator);
        if (index >= 0)
        {
            // Blanking the slot instead of removing it keeps later indices in place, so
            // unregistering from inside Advance does not make the running loop skip an animator.
            animators[index] = null!;
            needsCompaction = true;
        }
    }

    public void Update(Log log)
    {
        for (var i = 0; i < animators.Count; i++)
        {
            var animator = animators[i];
            if (animator is null || !animator.IsActiveAndEnabled)
            {
                continue;
            }

            try
            {
                animator.Advance();
            }
            catch (Exception error)
            {
                // The failed animator stays registered, so the rest still advance and it is tried
                // again on the next update.
                log.Error($"{animator}: the animator failed: {error.Message}", error);
            }
        }

        if (needsCompaction)
        {
            animators.RemoveAll(static a => a is null);
            needsCompaction = false;
        }
    }
}
