using Pulp.Engine.Audio;
using Pulp.Engine.Core;
using Pulp.Engine.Rendering;

namespace Pulp.Game.Mixer;

/// <summary>The drink: a random glass picture chosen once, and a burst of copies (coins) on request.</summary>
public sealed class RandomDrinkSprite : Component
{
    public const float BurstInterval = 0.1f;

    [SceneField] public Sprite[] DrinkGlass = Array.Empty<Sprite>();
    [SceneField] public int burstSize = 3;
    [SceneField] public GameObject? burstTemplate;
    public int burstCount;
    [SceneField] public AudioSource? burstSound;

    protected override void Start()
    {
        var sr = GetComponent<SpriteRenderer>();
        if (sr != null && DrinkGlass.Length > 0) sr.Sprite = DrinkGlass[Runtime.Random.Range(0, DrinkGlass.Length)];
    }

    /// <summary>Plays the burst sound and makes <see cref="burstSize"/> copies of the template, one every 0.1 s.</summary>
    public void PlayBurst()
    {
        burstSound?.Play();
        InvokeRepeating(BurstStep, 0f, BurstInterval);
    }

    public void BurstStep()
    {
        if (burstCount < burstSize)
        {
            burstCount += 1;
            if (burstTemplate != null) Scene.Instantiate(burstTemplate, Transform.Position, 0f);
        }
        else
        {
            burstCount = 0;
            CancelInvoke(BurstStep);
        }
    }
}
