using System.Numerics;
using Zorbalex.Game.Audio;
using Zorbalex.Game.Progress;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.Hosting;
using Zorbalex.Platform.UI;

namespace Zorbalex.Game.MiniGames.Tracing;

/// <summary>
/// The tracing engine alone on a screen of its own, as the game sets it up, for checking shapes headless: a shape is
/// built from its data at the slate's size, loaded and shown, and a scripted finger traces it.
/// </summary>
public sealed class TracingStage
{
    public TRGameManager Engine { get; }
    public GameHost Host { get; }
    public TracingShapeBuilder.Looks Looks { get; }
    public GameObject Holder { get; }
    public int Completions { get; private set; }

    private TracingStage(GameHost host, TRGameManager engine, TracingShapeBuilder.Looks looks, GameObject holder)
    {
        Host = host;
        Engine = engine;
        Looks = looks;
        Holder = holder;
        engine.OnComplete = () => Completions++;
    }

    /// <summary>Builds the stage in <paramref name="host"/>'s scene and steps a frame.</summary>
    public static TracingStage Build(HeadlessHost host)
    {
        TracingStage? stage = null;
        host.Build(_ => stage = Compose(host));
        host.Step();
        return stage!;
    }

    /// <summary>
    /// Makes the stage's objects in <paramref name="host"/>'s scene, which is current: progress and audio controllers,
    /// the slate, and the engine on a canvas.
    /// </summary>
    public static TracingStage Compose(GameHost host)
    {
        var scene = host.Scene;
        var controllers = new GameObject("Controllers");
        ProgressSetup.Build(controllers);
        AudioSetup.Build(controllers);
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.Place(Vector2.Zero, new Vector2(Canvas.ReferenceWidth, Canvas.ReferenceHeight));
        var ground = new GameObject("Ground", canvas);
        ground.Stretch();
        var groundImage = ground.AddComponent<Image>();
        groundImage.Sprite = scene.Content.LoadTexture("Gameplay/Backgrounds/BG_Collection", quiet: true);
        groundImage.RaycastTarget = false;
        LetterTracingBuilder.Slate(canvas, scene.Content);
        var holder = new GameObject("Shapes", canvas);
        holder.Place(LetterTracingBuilder.SlateCentre, Vector2.Zero);
        var engine = LetterTracingBuilder.BuildEngine(canvas, scene.Content);
        return new TracingStage(host, engine, TracingShapeBuilder.Looks.Load(scene.Content), holder);
    }

    /// <summary>Builds the shape, loads it into the engine and shows it (its pop-in played out).</summary>
    public TRShape Load(TracingShapeData data)
    {
        TRShape shape;
        using (Host.Scene.Enter()) shape = Show(data);
        // the pop-in's four scale keys take 0.2 s each: a finger planned sooner aims at a shape still a tenth too small
        if (Host is HeadlessHost headless) headless.StepSeconds(1f);
        return shape;
    }

    /// <summary>Builds the shape, loads it into the engine and starts showing it; the scene is current.</summary>
    public TRShape Show(TracingShapeData data)
    {
        var shape = TracingShapeBuilder.Build(Holder, data, Looks, Host.Scene.Content);
        shape.GameObject.LocalScale = Vector2.One * LetterTracingBuilder.TracedScale(Looks, data.Box.Width);
        Engine.LoadShape(shape);
        shape.Init();
        return shape;
    }

    /// <summary>Lets go of the loaded shape and removes it, ready for the next.</summary>
    public void Unload()
    {
        using (Host.Scene.Enter())
        {
            var shape = Engine.Shape;
            Engine.LoadShape(null);
            if (shape != null) Host.Scene.DestroyImmediate(shape.GameObject);
        }
        if (Host is HeadlessHost headless) headless.StepSeconds(1.2f);
    }
}
