using System.Numerics;
using Foamride.Engine;
using Foamride.Engine.Input;
using Foamride.Engine.UI;

namespace Foamride.Fuzz.Tests.Soak;

/// <summary>
/// A player who does anything a pointer can: long holds steering steadily, drifting or jumping about, taps,
/// rests, presses that start on a button and slide off, positions off the window's edge. While a button is
/// showing (the result screens) it often aims at it and clicks, so a run goes on through restarts and next
/// levels. Every choice comes from its own seeded generator, so a seed replays the same input.
/// </summary>
internal sealed class RandomPointer(Host host, int seed) : IPointerSource
{
    private enum Gesture { Rest, Hold, Tap, Click, SlideOff }

    private readonly Random random = new(seed);
    private Gesture gesture = Gesture.Rest;
    private int framesLeft;
    private int age;
    private bool held;
    private Vector2 position;
    private Vector2 drift;
    private Vector2 target;

    public PointerSample Sample(long frame)
    {
        if (--framesLeft <= 0) Choose();
        Step();
        age++;
        return new PointerSample(held, position);
    }

    private void Choose()
    {
        var button = ShowingButton();
        // On a result screen, most gestures are meant for its button; a player also fumbles about there.
        if (button is not null && random.NextDouble() < 0.6)
        {
            target = Inside(button.ScreenRect);
            if (random.NextDouble() < 0.8) Start(Gesture.Click, random.Next(3, 8));
            else Start(Gesture.SlideOff, random.Next(4, 20));
            return;
        }
        var roll = random.NextDouble();
        if (roll < 0.55) Start(Gesture.Hold, random.Next(10, 600));
        else if (roll < 0.8) Start(Gesture.Rest, random.Next(1, 90));
        else Start(Gesture.Tap, random.Next(2, 6));
    }

    private void Start(Gesture next, int frames)
    {
        gesture = next;
        framesLeft = frames;
        age = 0;
        switch (next)
        {
            case Gesture.Hold:
                position = AnyPoint();
                // Steady, slow drift or fast sweeps across the road, in screen pixels a frame.
                var speed = random.Next(3) switch { 0 => 0f, 1 => 2f, _ => 25f };
                drift = new Vector2((float)(random.NextDouble() * 2 - 1), (float)(random.NextDouble() * 2 - 1)) * speed;
                held = true;
                break;
            case Gesture.Tap:
                position = AnyPoint();
                held = true;
                break;
            case Gesture.Click or Gesture.SlideOff:
                // The press must start from the pointer up to count, so the first frame only moves there.
                position = target;
                held = false;
                break;
            default:
                held = false;
                break;
        }
    }

    private void Step()
    {
        var display = host.Display;
        switch (gesture)
        {
            case Gesture.Hold:
                position += drift;
                // A sweep turns back at the window's edge; now and then the hand jumps elsewhere.
                if (position.X < 0 || position.X > display.Width) drift.X = -drift.X;
                if (position.Y < 0 || position.Y > display.Height) drift.Y = -drift.Y;
                if (random.NextDouble() < 0.01) position = AnyPoint();
                break;
            case Gesture.Tap:
                if (framesLeft == 1) held = false;
                break;
            case Gesture.Click:
                // Up on the first frame, down on the middle ones, up again on the last: a click.
                held = age > 0 && framesLeft > 1;
                break;
            case Gesture.SlideOff:
                held = age > 0 && framesLeft > 1;
                if (age > 1) position += new Vector2(30f, 0f);
                break;
            default:
                // A resting hand still moves the cursor.
                if (random.NextDouble() < 0.1) position = AnyPoint();
                break;
        }
    }

    /// <summary>Mostly on the window; one point in twenty a little outside it, as a dragged mouse reports.</summary>
    private Vector2 AnyPoint()
    {
        var display = host.Display;
        var margin = random.NextDouble() < 0.05 ? 0.2f : 0f;
        return new Vector2(
            (float)(random.NextDouble() * (1 + 2 * margin) - margin) * display.Width,
            (float)(random.NextDouble() * (1 + 2 * margin) - margin) * display.Height);
    }

    private Vector2 Inside(ScreenRect rect) =>
        new(rect.X + (float)random.NextDouble() * rect.Width, rect.Y + (float)random.NextDouble() * rect.Height);

    /// <summary>The first active, interactable button in the scene, if any is showing.</summary>
    private UiButton? ShowingButton()
    {
        foreach (var button in host.Scene.FindAll<UiButton>())
            if (button.Interactable) return button;
        return null;
    }
}
