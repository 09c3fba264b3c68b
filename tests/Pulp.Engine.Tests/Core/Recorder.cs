using Pulp.Engine.Core;

namespace Pulp.Engine.Tests.Core;

/// <summary>Writes "&lt;object&gt;.&lt;call&gt;" to the scene's <see cref="CallLog"/> for every lifecycle call it gets.</summary>
internal class Recorder : Component
{
    /// <summary>Name written instead of the object's name, for several recorders on one object.</summary>
    [SceneField] public string Label = "";

    public int Awakes, Enables, Starts, Updates, Disables, Destroys;

    private string Who => Label.Length > 0 ? Label : GameObject.Name;

    private void Write(string call) => Runtime.Services.Get<CallLog>().Add(Who + "." + call);

    protected internal override void Awake() { Awakes++; Write("Awake"); }
    protected internal override void OnEnable() { Enables++; Write("OnEnable"); }
    protected internal override void Start() { Starts++; Write("Start"); }
    protected internal override void Update() { Updates++; Write("Update"); }
    protected internal override void OnDisable() { Disables++; Write("OnDisable"); }
    protected internal override void OnDestroy() { Destroys++; Write("OnDestroy"); }
}
