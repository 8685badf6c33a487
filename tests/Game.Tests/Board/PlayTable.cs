using System.Numerics;
using Dockside.Engine;
using Storage;

namespace Dockside.Game.Tests.Board;

/// <summary>
/// The gameplay managers a board talks to, without the rest of the scene: the player store, the
/// sounds, the tap controller's running list and a level controller with one head ship and a
/// row of parking trays. The tap and level controllers are added switched off, so neither wires
/// input nor builds a level; their lists and operations are what the board uses.
/// </summary>
internal sealed class PlayTable
{
    public readonly GameManager taps;
    public readonly LevelController level;
    public readonly ShipController head;
    public readonly List<Tray> trays = new();

    public PlayTable(GameEngine engine, ColorType headColor = ColorType.Blue, int trayCount = 2)
    {
        var db = new GameObject("Db");
        db.AddComponent<Db>();
        engine.Add(db);

        var audioGo = new GameObject("Audio");
        var audio = audioGo.AddComponent<AudioController>();
        foreach (var name in Enum.GetValues<SoundName>())
            audio.sounds.Add(new Sounds { name = name, clip = new AudioClip(name.ToString(), new float[16]) });
        engine.Add(audioGo);

        var tapsGo = new GameObject("GameManager");
        taps = tapsGo.AddComponent<GameManager>();
        taps.enabled = false;
        engine.Add(tapsGo);

        var shipGo = ShipTemplate.Create();
        shipGo.transform.position = new Vector3(0, 0, 13);
        head = shipGo.GetComponent<ShipController>()!;
        head.setColor = headColor;
        head.isReady = true;
        engine.Add(shipGo);

        var levelGo = new GameObject("LevelController");
        level = levelGo.AddComponent<LevelController>();
        level.enabled = false;
        level.lstShip.Add(head);
        var end = new GameObject("End");
        end.transform.position = new Vector3(-25, 0, 13);
        end.transform.SetParent(levelGo.transform, true);
        level.tfmPointEnd = end.transform;
        for (int i = 0; i < trayCount; i++)
        {
            var t = new GameObject($"Tray{i}");
            t.transform.position = new Vector3(-5 + 2 * i, 0, 9);
            t.transform.SetParent(levelGo.transform, true);
            trays.Add(t.AddComponent<Tray>());
        }
        level.lstTray.AddRange(trays);
        var map = new GameObject("Level").AddComponent<LevelMap>();
        level.levelMap = map;
        engine.Add(levelGo);
        engine.Add(map.gameObject);
    }

    /// <summary>Puts sets into the running level (and the scene).</summary>
    public void AddSets(GameEngine engine, params SetController[] sets)
    {
        foreach (var s in sets)
        {
            level.levelMap.lstSet.Add(s);
            engine.Add(s.gameObject);
        }
    }

    /// <summary>Launches a car the way a tap does.</summary>
    public void Launch(CarController car)
    {
        taps.lstCarRunning.Add(car);
        car.ChangeState(CarState.Run);
    }
}
