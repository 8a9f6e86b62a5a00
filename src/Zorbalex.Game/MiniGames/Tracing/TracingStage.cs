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
    public HeadlessHost Host { get; }
    public TracingShapeBuilder.Looks Looks { get; }
    public GameObject Holder { get; }
    public int Completions { get; private set; }

    private TracingStage(HeadlessHost host, TRGameManager engine, TracingShapeBuilder.Looks looks, GameObject holder)
    {
        Host = host;
        Engine = engine;
        Looks = looks;
        Holder = holder;
        engine.OnComplete = () => Completions++;
    }

    /// <summary>Builds the stage in <paramref name="host"/>'s scene: progress and audio controllers, and the engine on a canvas.</summary>
    public static TracingStage Build(HeadlessHost host)
    {
        TRGameManager? engine = null;
        GameObject? holder = null;
        TracingShapeBuilder.Looks? looks = null;
        host.Build(scene =>
        {
            var controllers = new GameObject("Controllers");
            ProgressSetup.Build(controllers);
            AudioSetup.Build(controllers);
            var canvas = new GameObject("Canvas");
            canvas.AddComponent<Canvas>();
            canvas.Place(Vector2.Zero, new Vector2(Canvas.ReferenceWidth, Canvas.ReferenceHeight));
            holder = new GameObject("Shapes", canvas);
            holder.Place(LetterTracingBuilder.SlateCentre, Vector2.Zero);
            engine = LetterTracingBuilder.BuildEngine(canvas, scene.Content);
            looks = TracingShapeBuilder.Looks.Load(scene.Content);
        });
        host.Step();
        return new TracingStage(host, engine!, looks!, holder!);
    }

    /// <summary>Builds the shape, loads it into the engine and shows it (its pop-in played out).</summary>
    public TRShape Load(TracingShapeData data)
    {
        TRShape shape;
        using (Host.Scene.Enter())
        {
            shape = TracingShapeBuilder.Build(Holder, data, Looks, Host.Scene.Content);
            shape.GameObject.LocalScale = Vector2.One * LetterTracingBuilder.TracedScale(Looks);
            Engine.LoadShape(shape);
            shape.Init();
        }
        Host.StepSeconds(0.6f);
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
        Host.StepSeconds(1.2f);
    }
}
