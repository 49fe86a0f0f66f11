/*
 * Checks that templates registered under a path are built into a scene as a whole. Each test
 * registers builder functions in a registry that the scene graph was given at construction, then
 * calls Instantiate with the path and inspects the result. The points at stake are when Awake
 * runs, where the new root ends up, and what remains after a builder throws.
 */
using System.Numerics;
using Baize.Engine.Scene;

namespace Baize.Engine.Tests.Scene;

public class TemplateTests
{
    private readonly TemplateRegistry _templates = new();
    private readonly SceneGraph _scene;

    /// <summary>
    /// The graph gets the registry while it is still empty, so templates registered later in a test
    /// must be found through the same instance.
    /// </summary>
    public TemplateTests() { _scene = new SceneGraph(templates: _templates); }

    private sealed class FindsSibling : Component
    {
        public GameObject? Found;
        /// <summary>
        /// Found stays null if Body does not exist yet, which makes the moment of Awake visible.
        /// </summary>
        protected internal override void Awake() => Found = GameObject.Find("Body");
    }

    [Fact]
    public void InstantiatedTemplateAwakesOnceCompleteAndSitsUnderItsParentAtItsLocalPose()
    {
        _templates.Register("Prefabs/Ball/Ball_3", s =>
        {
            var root = s.CreateObject("Ball_3");
            // Added before Body is created on purpose: were Awake to run right here, the search
            // would find nothing.
            root.AddComponent<FindsSibling>();
            var body = s.CreateObject("Body", root.Transform);
            body.Transform.LocalPosition = new Vector3(0, 1, 0);
            var hidden = s.CreateObject("Shadow", root.Transform);
            hidden.SetActive(false);
            hidden.AddComponent<Passive>();
            root.Transform.LocalPosition = new Vector3(2, 0, 0);
            return root;
        });
        var parent = _scene.CreateObject("Balls");
        parent.Transform.Position = new Vector3(10, 0, 0);

        var ball = _scene.Instantiate("Prefabs/Ball/Ball_3", parent.Transform)!;

        Assert.Same(parent.Transform, ball.Transform.Parent);
        Assert.Equal("Prefabs/Ball/Ball_3", ball.TemplatePath);
        // The root's local (2, 0, 0) is kept under a parent at x = 10, which gives 12.
        Assert.Equal(new Vector3(12, 0, 0), ball.Transform.Position);
        Assert.NotNull(ball.GetComponent<FindsSibling>()!.Found); // the child existed when Awake ran
        // Shadow is inactive within the template, so its component is not awakened with the rest.
        Assert.Equal(0, ball.Find("Shadow")!.GetComponent<Passive>()!.Awakes);
        Assert.DoesNotContain(ball, _scene.Roots);

        // With a pose given, it is taken as world space: the parent's x = 10 is not added. Body
        // lies 1 up the axis of the turn, so the yaw leaves its offset alone and it ends at (0, 1,
        // 5).
        var second = _scene.Instantiate("Prefabs/Ball/Ball_3", new Vector3(0, 0, 5), Mathf.Euler(0, 90, 0), parent.Transform)!;
        AssertClose(new Vector3(0, 0, 5), second.Transform.Position);
        AssertClose(new Vector3(0, 1, 5), second.Find("Body")!.Transform.Position);
    }

    [Fact]
    public void UnknownPathGivesNullAndAFailingTemplateLeavesNothing()
    {
        Assert.Null(_scene.Instantiate("Prefabs/Nope"));
        _templates.Register("Prefabs/Broken", s =>
        {
            var root = s.CreateObject("Broken");
            root.AddComponent<Passive>();
            // Thrown when the root and its component already exist, so Instantiate has something
            // half built to remove before the exception goes on unchanged.
            throw new InvalidOperationException("bad template");
        });
        var ex = Assert.Throws<InvalidOperationException>(() => _scene.Instantiate("Prefabs/Broken"));
        Assert.Equal("bad template", ex.Message);
        Assert.Empty(_scene.Roots);
        // Includes inactive ones, so a leftover that was merely hidden would be found too.
        Assert.Empty(_scene.FindComponents<Passive>(includeInactive: true));
    }

    [Fact]
    public void RegistryRejectsEmptyPathsAndReplacesByPath()
    {
        Assert.Throws<ArgumentException>(() => _templates.Register("", s => s.CreateObject("x")));
        _templates.Register("P", s => s.CreateObject("first"));
        // Registering a path again is no error; the later builder wins.
        _templates.Register("P", s => s.CreateObject("second"));
        Assert.Equal("second", _scene.Instantiate("P")!.Name);
    }

    private static void AssertClose(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");
}
