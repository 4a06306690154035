/*
 * Start runs an endless coroutine that writes into the shared material itself, so everything drawn
 * with it blinks together; OnDestroy puts 1 back because the written value would otherwise outlast
 * this object.
 */
using System.Collections;
using Tumble.Engine;

namespace Tumble;

/// <summary>Blinks a shared material's alpha between 1 and <see cref="alpha"/> every <see cref="stayTime"/> seconds.</summary>
public sealed class AlphaConfig : Behaviour
{
    public Material? material;
    public float stayTime = 0.3f;
    public float alpha = 0.5f;

    protected override void Start()
    {
        if (material is not null) StartRoutine(Blink());
    }

    private IEnumerator Blink()
    {
        var wait = Yielders.GetWaitForSeconds(stayTime);
        // Starting low makes the first write dim at once.
        bool low = true;
        while (true)
        {
            material!.SetFloat(Material.AlphaProperty, low ? alpha : 1);
            low = !low;
            yield return wait;
        }
    }

    protected override void OnDestroy() => material?.SetFloat(Material.AlphaProperty, 1);
}
