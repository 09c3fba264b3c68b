using System.Numerics;
using Pulp.Engine.Audio;
using Pulp.Engine.Core;
using Pulp.Engine.Physics;
using Pulp.Engine.Rendering;
using Pulp.Game.Core;
using Pulp.Game.Motion;

namespace Pulp.Game.Play;

/// <summary>
/// The knife waiting at the bottom. The first tap in the menu starts play; every later tap throws it straight up:
/// it spins, leaves the next knife 0.2 s later and is removed after 1 s. A knife that reaches a miss zone without
/// having cut anything ends the attempt.
/// </summary>
public sealed class KnifeScript : Component
{
    public static readonly Vector3 RestPosition = new(0f, -2.5f, 0f);
    public static readonly Vector2 ThrowForce = new(0f, 1300f);
    public const float SpinPerFrame = -20f;
    public const float NextKnifeDelay = 0.2f;
    public const float Lifetime = 1f;
    public const float FailPanelDelay = 0.5f;

    [SceneField] public int cutCount;
    public bool thrown;
    [SceneField] public Sprite? Circle;
    [SceneField] public GameObject? failEffect;
    [SceneField] public List<Sprite> knifeSkins = new();
    [SceneField] public int gameStarted;
    [SceneField] public bool throwLocked;
    [SceneField] public GameFlow? flow;

    /// <summary>The scene's knife as the flow keeps it (see <see cref="GameFlow.knife"/>).</summary>
    private KnifeScript? SceneKnife => flow?.knife;

    // Copies run this at their creation, so the newest knife is always the flow's.
    protected override void Awake() => flow?.KnifeArrived(this);

    protected override void Start()
    {
        cutCount = 0;
        failEffect?.SetActive(false);
        ApplySelectedSkin();
    }

    protected override void Update()
    {
        var input = Runtime.Input;
        // A shown panel or dialog takes every press (pointer or key) that misses its buttons: nothing is thrown behind it.
        if (input.PointerDown && !throwLocked && Scene.EventSystem.Selected == null && !Scene.EventSystem.ModalShown)
        {
            if (gameStarted == 0)
            {
                flow?.StartPlay(this);
            }
            else if (!thrown)
            {
                Throw();
            }
        }
        if (thrown) Transform.LocalRotation += SpinPerFrame;
    }

    private void Throw()
    {
        thrown = true;
        GetComponent<AudioSource>()?.Play();
        var sway = GetComponent<TrigonometricMovement>();
        if (sway != null) sway.Enabled = false;
        var body = GetComponent<Rigidbody2D>();
        if (body != null)
        {
            body.BodyType = BodyType.Dynamic;
            body.AddForce(ThrowForce, ForceMode2D.Force);
        }
        Scene.Destroy(GameObject, Lifetime);
        Invoke(SpawnNextKnife, NextKnifeDelay);
    }

    protected override void OnTriggerEnter(Collider2D other)
    {
        var o = other.GameObject;
        if (o.Tag == Tags.MarkTarget)
        {
            o.GetComponent<AudioSource>()?.Play();
            other.Enabled = false;
            var sr = o.GetComponent<SpriteRenderer>();
            if (sr != null)
            {
                sr.Sprite = Circle;
                sr.Color = new Color(1f, 1f, 1f, 0.5f);
            }
        }
        if (o.Tag == Tags.MissZone && cutCount == 0)
        {
            throwLocked = true;
            Invoke(ShowFailPanel, FailPanelDelay);
            var sr = SceneKnife?.GetComponent<SpriteRenderer>();
            if (sr != null) sr.Enabled = false;
            flow?.cameraShake?.ShakeOnce(2f, 30f, 0f, 0.5f);
            // The player may have turned the pad's rumble off.
            if (Runtime.Settings.Vibration) Runtime.Device.Vibrate();
            if (failEffect != null)
            {
                failEffect.SetActive(false);
                failEffect.SetActive(true);
            }
        }
    }

    /// <summary>Shows the skin chosen in the knife shop; an index outside the list leaves the sprite as it is.</summary>
    public void ApplySelectedSkin()
    {
        int index = this.Progress().ReadInt(SavedProgressStore.SelectedKnife, 0);
        var sr = GetComponent<SpriteRenderer>();
        if (sr == null || index < 0 || index >= knifeSkins.Count) return;
        sr.Sprite = knifeSkins[index];
    }

    public void SpawnNextKnife()
    {
        var copy = Scene.Instantiate(GameObject, RestPosition, 0f);
        var sway = copy.GetComponent<TrigonometricMovement>();
        if (sway != null) sway.Enabled = true;
    }

    /// <summary>
    /// Opens the attempt-failed panel, unless the level was left or completed in the half second since the miss: then
    /// the miss is forgotten and the waiting knife is shown and freed again.
    /// </summary>
    public void ShowFailPanel()
    {
        var gm = flow?.game;
        // A level completed since the miss stays completed: it never shows the fail panel.
        bool completed = gm?.levelCompletePanel != null && gm.levelCompletePanel.ActiveSelf;
        if (completed || (flow?.cameraAnimator != null && !flow.PlayStarted))
        {
            SceneKnife?.Recover();
            return;
        }
        flow?.Fail();
    }

    protected override void OnDestroy()
    {
        // A miss too late for its panel: this knife goes before the panel is due, and nothing else would ever show
        // the waiting knife (hidden by the miss) again.
        if (IsInvoking(ShowFailPanel)) SceneKnife?.Recover();
        flow?.KnifeGone(this);
    }

    /// <summary>
    /// Shows this knife again after a failed attempt and frees it: a miss before the next knife was copied leaves the
    /// copy locked, and nothing else would ever unlock it. A drink still mixing keeps its lock; it ends by itself.
    /// </summary>
    public void Recover()
    {
        var sr = GetComponent<SpriteRenderer>();
        if (sr != null) sr.Enabled = true;
        var mixer = flow?.mixer;
        if (mixer == null || !mixer.Mixing) throwLocked = false;
    }
}
