using System.Globalization;
using System.Numerics;
using Pulp.Engine.Core;
using Pulp.Engine.Physics;
using Pulp.Engine.Ui;
using Pulp.Game.Core;

namespace Pulp.Game.Play;

/// <summary>
/// A cuttable part of the fruit on screen. It spins on its own hinge; a thrown knife passing into it cuts it:
/// score and progress grow, its two pieces fly apart, and a cut label and effect show for 2 s.
/// The effect, the two pieces and the label are its children, wired when the scene is built.
/// </summary>
public sealed class FruitBlastScript : Component
{
    public const string CutPrefix = "+";
    public const float EffectLife = 2f;

    public HingeJoint2D? hinge;
    public JointMotor2D motor;
    [SceneField] public GameManager? gameManager;
    [SceneField] public GameObject? effect;
    [SceneField] public GameObject? pieceA;
    [SceneField] public GameObject? pieceB;
    [SceneField] public GameObject? label;
    [SceneField] public UiText? text;

    protected override void Start()
    {
        hinge = GetComponent<HingeJoint2D>();
        if (hinge != null)
        {
            motor = hinge.Motor;
            motor.MotorSpeed = Runtime.Random.Range(100, -100);
            hinge.Motor = motor;
        }
    }

    protected override void OnTriggerEnter(Collider2D other)
    {
        if (other.GameObject.Tag != Tags.KnifeTag) return;
        var knife = other.GameObject.GetComponent<KnifeScript>();
        if (knife == null) return;
        knife.cutCount += 1;
        int n = knife.cutCount;
        // A part that was already cut has let its pieces, effect and label go (they leave it as the cut plays out), so
        // whether it is still whole is what is under it right now: the knife's count still grows, nothing else happens.
        if (GameObject.ChildCount < 4) return;
        var e = effect;
        if (e == null || pieceA == null || pieceB == null || label == null) return;

        if (text != null) text.Text = CutPrefix + n.ToString(CultureInfo.InvariantCulture);

        if (gameManager != null)
        {
            gameManager.score += n;
            gameManager.RefreshScoreText();
            gameManager.AdvanceProgress();
        }

        var fruit = GameObject.Parent;
        var cutA = pieceA.GetComponent<Mixer.FruitCutted>();
        if (cutA != null) cutA.fruit = fruit;
        var cutB = pieceB.GetComponent<Mixer.FruitCutted>();
        if (cutB != null) cutB.fruit = fruit;

        e.SetActive(true);
        pieceA.SetActive(true);
        pieceB.SetActive(true);
        label.SetActive(true);

        Scene.Destroy(e, EffectLife);
        Scene.Destroy(label, EffectLife);

        var bodyA = pieceA.GetComponent<Rigidbody2D>();
        var bodyB = pieceB.GetComponent<Rigidbody2D>();
        bodyA?.AddForce(new Vector2(0f, 200f), ForceMode2D.Force);
        bodyB?.AddForce(new Vector2(0f, 200f), ForceMode2D.Force);
        bodyA?.AddForce(new Vector2(500f, 0f), ForceMode2D.Force);
        bodyB?.AddForce(new Vector2(-500f, 0f), ForceMode2D.Force);

        bodyA?.AddTorque(Runtime.Random.Range(-500, 500), ForceMode2D.Force);
        bodyB?.AddTorque(Runtime.Random.Range(-500, 500), ForceMode2D.Force);

        e.Transform.Rotation = 0f;
        pieceA.Transform.Rotation = 0f;
        pieceB.Transform.Rotation = 0f;
        label.Transform.Rotation = 0f;

        label.Transform.SetParent(null);
        pieceB.Transform.SetParent(null);
        pieceA.Transform.SetParent(null);
        e.Transform.SetParent(null);
    }
}
