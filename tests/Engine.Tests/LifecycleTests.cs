using Dockside.Engine;

namespace Dockside.Engine.Tests;

public class LifecycleTests
{
    private sealed class Recorder : MonoBehaviour
    {
        public readonly List<string> log = new();
        public string id = "";
        protected internal override void Awake() => log.Add(id + ":Awake");
        protected internal override void OnEnable() => log.Add(id + ":OnEnable");
        protected internal override void Start() => log.Add(id + ":Start");
        protected internal override void Update() => log.Add(id + ":Update");
        protected internal override void FixedUpdate() => log.Add(id + ":FixedUpdate");
        protected internal override void OnDisable() => log.Add(id + ":OnDisable");
        protected internal override void OnDestroy() => log.Add(id + ":OnDestroy");
    }

    [Fact]
    public void Order_of_one_behaviour_over_its_life()
    {
        var host = new HeadlessHost();
        var go = new GameObject("a");
        var r = go.AddComponent<Recorder>();
        host.Engine.Add(go);
        host.Frame(0.02);
        go.SetActive(false);
        Component.Destroy(go);
        Assert.Equal(new[] { ":Awake", ":OnEnable", ":Start", ":FixedUpdate", ":Update", ":OnDisable", ":OnDestroy" }, r.log);
    }
}
