using System.Numerics;
using Derrick;

namespace Plumo.Inputs;

/// <summary>
/// Shows a pointing hand while the pointer is over a cursor target or the player holds something, and the
/// system cursor otherwise. It survives scene loads.
/// </summary>
public sealed class CursorChanger : Component
{
    public const string PointingHandCursor = "PointingHand";

    public List<CursorEntry> cursorEntries = new();
    /// <summary>Logs each change.</summary>
    public bool debugChanges;

    private bool isHoveringButton;
    private bool isHoldingModule;
    private bool isRotatingBomb;
    private bool isOnALevel;

    public bool IsHoveringButton => isHoveringButton;

    public bool IsHoldingModule => isHoldingModule;

    /// <summary>Tracked for the scene's bindings; it does not change the cursor.</summary>
    public bool IsRotatingBomb => isRotatingBomb;

    /// <summary>Tracked for the scene's bindings; it does not change the cursor.</summary>
    public bool IsOnALevel => isOnALevel;

    public void HandleHoverButtonStart()
    {
        isHoveringButton = true;
        Resolve();
    }

    public void HandleHoverButtonStop()
    {
        isHoveringButton = false;
        Resolve();
    }

    public void HandleHoldModule(bool value)
    {
        isHoldingModule = value;
        if (value)
        {
            isRotatingBomb = false;
        }
        Resolve();
    }

    public void HandleRotationStart()
    {
        if (isHoldingModule)
        {
            return;
        }
        isRotatingBomb = true;
        Resolve();
    }

    public void HandleRotationStop()
    {
        isRotatingBomb = false;
        Resolve();
    }

    public void HandleLevelStart()
    {
        isOnALevel = true;
        Resolve();
    }

    public void HandleLevelEnd()
    {
        isHoveringButton = false;
        isHoldingModule = false;
        isRotatingBomb = false;
        isOnALevel = false;
        Resolve();
    }

    /// <summary>Shows the first entry named <paramref name="cursorName"/>; with none, the system cursor.</summary>
    public void ChangeCursor(string cursorName)
    {
        if (debugChanges)
        {
            Log.Info("Cursor: " + cursorName);
        }
        Sprite? image = null;
        foreach (var entry in cursorEntries)
        {
            if (entry != null && entry.Name == cursorName)
            {
                image = entry.Texture;
                break;
            }
        }
        Cursor.SetImage(image, Vector2.Zero);
    }

    protected override void OnCreated()
    {
        SceneObject.KeepAcrossSceneLoads();
        CursorChangerTarget.OnMouseEnterAction += HandleHoverButtonStart;
        CursorChangerTarget.OnMouseExitAction += HandleHoverButtonStop;
        CursorChangerTarget.OnClickButton += HandleHoverButtonStop;
        CursorChangerTarget.OnDisableAction += HandleHoverButtonStop;
    }

    protected override void OnDestroyed()
    {
        CursorChangerTarget.OnMouseEnterAction -= HandleHoverButtonStart;
        CursorChangerTarget.OnMouseExitAction -= HandleHoverButtonStop;
        CursorChangerTarget.OnClickButton -= HandleHoverButtonStop;
        CursorChangerTarget.OnDisableAction -= HandleHoverButtonStop;
    }

    private void Resolve()
    {
        if (isHoldingModule || isHoveringButton)
        {
            ChangeCursor(PointingHandCursor);
        }
        else
        {
            Cursor.SetImage(null, Vector2.Zero);
        }
    }
}
