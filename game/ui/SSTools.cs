using System.Collections;
using Zorvanta.Platform.Engine;
using Zorvanta.Platform.UI;

namespace Zorvanta.Game.UI;

/// <summary>
/// The scene's message service: a short notice at the top or bottom centre of the screen that
/// goes away after one, two or three real-time seconds. Each scene that shows messages carries
/// one; callers reach it through <see cref="instance"/>.
/// </summary>
public class SSTools : Component
{
    public static SSTools? instance;

    public enum Position
    {
        top = 0,
        bottom = 1,
    }

    // "new": the durations are the service's own Time; the engine's clock stays reachable as World.Time
    public new enum Time
    {
        threeSecond = 0,
        twoSecond = 1,
        oneSecond = 2,
    }

    [ResetStatics]
    private static void ResetStatics() => instance = null;

    protected override void OnStarted()
    {
        // the first service of a scene wins; one left over from an earlier scene is gone by now
        if (instance == null || instance.IsDestroyed) instance = this;
        ShowToast.Bind(World);
    }

    public void ShowMessage(string msg, Position position, Time time)
    {
        // its timer would never start on a hidden service, and the notice would stay for good
        if (!IsActiveAndEnabled)
            throw new InvalidOperationException($"the message service on '{Object.Path}' is not active; \"{msg}\" not shown");
        // the template is read on every call; templates are immutable files here, so the copy is
        // made first and given its text and place before it is ever drawn
        var template = World.Template("Message");
        var copy = World.Instantiate(template);
        RectLayout rect;
        TextLabel label;
        try
        {
            (rect, label) = Parts(copy);
        }
        catch
        {
            copy.SetActive(false);
            World.Destroy(copy);
            throw;
        }
        label.text = msg;
        SetPosition(rect, position);
        RemoveClone(copy, time);
    }

    private static (RectLayout Rect, TextLabel Label) Parts(SceneObject copy)
    {
        if (copy.Children.Count == 0)
            throw new InvalidOperationException("the Message template has no panel (its first child)");
        var panel = copy.Children[0];
        var rect = panel.GetComponent<RectLayout>()
            ?? throw new InvalidOperationException($"the Message template's panel '{panel.Name}' has no RectLayout");
        if (panel.Children.Count == 0 || panel.Children[0].Children.Count == 0)
            throw new InvalidOperationException("the Message template has no label (the first child of the panel's first child)");
        var labelObject = panel.Children[0].Children[0];
        var label = labelObject.GetComponent<TextLabel>()
            ?? throw new InvalidOperationException($"the Message template's '{labelObject.Name}' has no TextLabel");
        return (rect, label);
    }

    private void SetPosition(RectLayout rect, Position position)
    {
        if (position == Position.top)
        {
            rect.anchorMin = new(0.5f, 1f);
            rect.anchorMax = new(0.5f, 1f);
            rect.anchoredPosition = new(0.5f, -100f);
        }
        else
        {
            rect.anchorMin = new(0.5f, 0f);
            rect.anchorMax = new(0.5f, 0f);
            rect.anchoredPosition = new(0.5f, 100f);
        }
    }

    private void RemoveClone(SceneObject clone, Time time)
    {
        float duration = time switch
        {
            Time.twoSecond => 2f,
            Time.oneSecond => 1f,
            _ => 3f,
        };
        StartRoutine(_destory(duration, clone));
    }

    private IEnumerator _destory(float _time, SceneObject _clone)
    {
        yield return Wait.RealSeconds(_time);
        World.Destroy(_clone);
    }
}
