using System.Collections;
using engine;
using engine.particles;

namespace veltrane.tambola;

/// <summary>The burst of an opened XP purse, frozen on screen shortly after it starts.</summary>
public sealed class XPParticle : Component
{
    public const float FREEZE_AFTER = 0.35f;

    public override void Start() => StartCoroutine(Freeze());

    private IEnumerator Freeze()
    {
        yield return new WaitForSeconds(FREEZE_AFTER);
        GetComponent<ParticleSystem>()?.Pause();
    }
}
