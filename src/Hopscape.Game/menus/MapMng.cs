using Hopscape.Engine;
using Hopscape.Engine.Input;
using Hopscape.Engine.Rendering;
using Microsoft.Xna.Framework;

namespace Hopscape.Game;

/// <summary>
/// The world map: each time it is shown it unlocks the nodes up to the highest level reached,
/// shows their best stars and centres the camera on the newest level. The arrow keys (or d-pad)
/// move a marker from node to node and Enter (or A) plays the marked one, as a desktop player expects.
/// </summary>
public sealed class MapMng : Singleton<MapMng>
{
    public GameObject? camObj;
    public List<GameObject> lstObjLevel = new();
    public List<ChoseLevel> lstLevels = new();
    /// <summary>Drawn around the node the keys have marked.</summary>
    public GameObject? selector;
    public CameraSliding? sliding;
    public int selected;

    public List<ChoseLevel> LstLevels => lstLevels;

    /// <summary>The sea is the camera's clear colour while the map is up: one full-screen fill fewer.</summary>
    public Color sea = WorldMap.Sea, sky = StartScene.Sky;

    protected override void OnEnable()
    {
        if (Camera.Main is { } cam) cam.BackgroundColor = sea;
        ShowLevel();
    }

    protected override void OnDisable()
    {
        if (Camera.Main is { } cam) cam.BackgroundColor = sky;
    }

    public void ShowLevel()
    {
        var data = Singleton<UserDataManager>.singleton?.userData;
        if (data is null || lstLevels.Count == 0) return;
        var stars = data.starLevels;
        // Saved progress beyond the map's nodes (or short of its own stars) shows what both hold.
        int m = Math.Clamp(data.maxLevel, 1, lstLevels.Count);
        if (m > stars.Count)
            Log.WarnOnce("map-stars", $"saved progress: maxLevel {data.maxLevel} but stars for {stars.Count} levels; the map shows what is saved");
        int Star(int a) => a < stars.Count ? stars[a].star : 0;
        for (int a = 0; a < m - 1; a++)
        {
            lstLevels[a].Unlock();
            lstLevels[a].SetStar(Star(a));
        }
        lstLevels[m - 1].UnlockLastLevel();
        lstLevels[m - 1].SetStar(Star(m - 1));
        Select(m - 1);
    }

    protected override void Update()
    {
        var input = InputService.Current;
        int step = 0;
        if (input.GetActionDown(InputAction.Right) || input.GetActionDown(InputAction.Up)) step = 1;
        else if (input.GetActionDown(InputAction.Left) || input.GetActionDown(InputAction.Down)) step = -1;
        if (step != 0 && lstLevels.Count > 0)
        {
            Select(Math.Clamp(selected + step, 0, lstLevels.Count - 1));
            sliding?.Stop();
        }
        if (input.GetKeyDown(Microsoft.Xna.Framework.Input.Keys.Enter) || input.GetPadDown(PadButtons.A))
            if (selected >= 0 && selected < lstLevels.Count) lstLevels[selected].Choose();
    }

    /// <summary>How far a node's plate reaches below it and its star row above it, and the room the
    /// overlay's title (top) and buttons (bottom) take from the view, world units.</summary>
    public const float NodeBelow = 1f, NodeAbove = 1.6f, TitleRoom = 1.2f, ButtonRoom = 1.3f;

    /// <summary>Marks a node and brings the camera over it: x to the node's, y only as far as needed to
    /// show the node and its stars clear of the overlay (z kept).</summary>
    private void Select(int index)
    {
        selected = index;
        var node = lstLevels[index].Transform.Position;
        if (selector != null) selector.Transform.Position = node;
        if (camObj == null) return;
        var p = camObj.Transform.LocalPosition;
        float y = p.Y;
        if (camObj.GetComponent<Camera>() is { } cam)
        {
            float h = cam.OrthographicSize;
            float lowest = node.Y + NodeAbove + TitleRoom - h, highest = node.Y - NodeBelow - ButtonRoom + h;
            if (lowest <= highest) y = Math.Clamp(y, lowest, highest);
        }
        var to = new Vector3(node.X, y, p.Z);
        if (sliding != null) sliding.SetPosition(to); else camObj.Transform.LocalPosition = to;
    }
}
