/*
 * Lays out seven small boards in code and saves each one as a map file. For every board WriteAll
 * creates a Board, which empties the shared MapTools and sets up the asked size, then adds pieces
 * through its helpers and calls the local Done, which saves and notes the name. All boards work on
 * the same MapTools, so one must be saved before the next is constructed. A save that fails ends
 * the whole run with an exception.
 */
using System.Numerics;
using Pellgrove.Engine;
using Pellgrove.Game;
using T = Pellgrove.Game.Block.Type;

namespace Pellgrove.Maptool;

/// <summary>
/// The hand-made boards shipped until the real content arrives: placed piece by piece under a
/// map root and written through <see cref="MapTools.Save"/>, exactly as an author's boards are.
/// Together they use every kind.
/// </summary>
public static class SampleBoards
{
    /// <summary>
    /// A thin layer over the MapTools it is given, holding no pieces of its own. Only the Board
    /// constructed last describes what the tools contain.
    /// </summary>
    private sealed class Board
    {
        private readonly MapTools _t;

        /// <summary>
        /// Clears the previous board before the new size is set and built; otherwise its pieces
        /// would be saved again with this one.
        /// </summary>
        public Board(MapTools tools, int size)
        {
            _t = tools;
            _t.RemoveAll();
            _t.objs = null;
            _t._maptype = size;
            _t.CreateMap(size);
        }

        /// <summary>
        /// Callers give positions on the flat board only; height follows from the kind, and the
        /// vertical scale stays 1.
        /// </summary>
        public GameObject Add(T kind, float x, float z, float rotY = 0, float sx = 1, float sz = 1)
        {
            // These kinds sit below the board's level, the rest at 0. Mover repeats the -1 of
            // MOVING_LEG for its arrival point, so the two must change together.
            float y = kind switch { T.ICE => -0.09f, T.MOVING_LEG => -1f, T.HOLE_CAP => -0.1f, _ => 0f };
            return _t.CreateBlock(kind, new Vector3(x, y, z), new Vector3(0, rotY, 0), new Vector3(sx, 1, sz), _t.Transform);
        }

        /// <summary>
        /// The target is a position on the board, not an offset: an arrow placed at x -2.6 with toX
        /// -0.8 covers 1.8 units. The kind's template must carry a Block, as the result isn't
        /// checked for null.
        /// </summary>
        public Block Mover(T kind, float x, float z, float speed, float toX, float toZ, bool stopped = false)
        {
            var b = Add(kind, x, z).GetComponent<Block>()!;
            b.isFirstStop = stopped;
            b.moveSpeed = speed;
            // Gives the arrival the same height that Add gave the start, so the piece travels
            // level.
            b.arrivalLocation = new Vector3(toX, kind == T.MOVING_LEG ? -1 : 0, toZ);
            return b;
        }

        /// <summary>
        /// Speed is in the unit that dump prints as °/s, and its sign gives the direction; the
        /// boards below use both 70 and -70.
        /// </summary>
        public Block Door(T kind, float x, float z, float speed, bool stopped = false)
        {
            var b = Add(kind, x, z).GetComponent<Block>()!;
            b.isFirstStop = stopped;
            b.rotationSpeed = speed;
            return b;
        }

        /// <summary>
        /// Numbers count from 1 and rely on the button kinds following one another in the enum: 3
        /// becomes TRIGGER_BUTTON1 + 2. Targets and connects are live objects, so they have to be
        /// added before the button that names them.
        /// </summary>
        public Block Button(int number, float x, float z, GameObject[] targets, GameObject[]? connects = null)
        {
            var b = Add(T.TRIGGER_BUTTON1 + (number - 1), x, z).GetComponent<Block>()!;
            b._trigerObjects = targets;
            b.connects = connects;
            return b;
        }

        public void Portal(float x, float z, float outX, float outZ)
        {
            // The exit is made first because the entrance holds a reference to it.
            var exit = Add(T.POTAL_OUT, outX, outZ);
            Add(T.POTAL_IN, x, z).GetComponent<Block>()!._potalOut = exit;
        }

        /// <summary>
        /// Game type, level and round identify the map, so they are set right before the tools
        /// save. The result is false when the map could not be written.
        /// </summary>
        public bool Save(int gametype, int level, int round)
        {
            (_t._gametype, _t._level, _t._round) = (gametype, level, round);
            return _t.Save();
        }
    }

    /// <summary>Writes every sample board; returns the names written.</summary>
    public static List<string> WriteAll(MapTools tools)
    {
        var written = new List<string>();
        // Notes the name only after a successful save, so the returned list never holds a board
        // that wasn't written.
        void Done(Board b, int gametype, int level, int round)
        {
            if (!b.Save(gametype, level, round)) throw new InvalidOperationException($"could not write {level}-{round}");
            written.Add(MapTools.SaveName(gametype, level, round));
        }

        // Stage 1: one ball, one goal, a bumper between two trap holes.
        var b = new Board(tools, MapTools.MAP_540);
        // Play runs from low z to high z here; on all the boards below the balls start at high z
        // and the goal or tunnel lies at low z.
        b.Add(T.BALL, 0, -3.0f);
        b.Add(T.GOLE_HOLE, 0, 2.9f);
        b.Add(T.HOLE, -1.6f, 0.7f);
        b.Add(T.HOLE, 1.6f, 0.7f);
        b.Add(T.WALL_BOX, 0, 0.7f, 0, 1.4f, 0.4f);
        b.Add(T.WALL_TRIANGLE, -2.2f, -1.4f, 90);
        b.Add(T.WALL_RANGLE, 2.2f, -1.4f, 0);
        b.Add(T.CIRCLE_BUMP, 0, -1.3f);
        b.Add(T.STAR, -1.6f, -2.3f);
        b.Add(T.STAR, 1.6f, -2.3f);
        b.Add(T.STAR, 0, 1.8f);
        b.Add(T.CAP_HOLE, -2.0f, 2.9f);
        b.Add(T.CAP_HOLE, 2.0f, 2.9f);
        Done(b, MapTools.STAGE, 1, 1);

        // Stage 2, round 1: two balls down past a door, ice and a moving leg to the tunnel.
        b = new Board(tools, MapTools.MAP_720);
        b.Add(T.BALL, -1.5f, 4.2f);
        b.Add(T.BALL, 1.5f, 4.2f);
        b.Add(T.ROUND_NEXT, 0, -4.6f, 0, 2.4f, 1);
        b.Add(T.WALL_LPIN, -2.9f, 2.4f);
        b.Add(T.WALL_RPIN, 2.9f, 2.4f);
        b.Add(T.WALL_LPIN2, -2.4f, -0.9f);
        b.Add(T.WALL_RPIN2, 2.4f, -0.9f);
        b.Add(T.WALL_HHCIRCLE, 0, 1.1f, 180);
        b.Add(T.WALL_HHRING, 0, -2.5f);
        b.Mover(T.MOVING_ARROW, -2.6f, 0.4f, 0.01f, -0.8f, 0.4f);
        b.Door(T.CROSS_DOOR, 2.0f, 3.4f, 90);
        b.Add(T.ICE, 0, 3.0f, 0, 2.4f, 1);
        b.Add(T.RECT_HOLE, -2.6f, -3.3f, 0, 1.4f, 1.4f);
        // Shares x -2.6 with the pit above and travels from z -4.2 to -2.4, whose midpoint, -3.3,
        // is the centre of that pit.
        b.Mover(T.MOVING_LEG, -2.6f, -4.2f, 0.004f, -2.6f, -2.4f);
        b.Add(T.FRAME_HOLE, 1.4f, -3.6f);
        b.Add(T.FRAME_HOLE, 1.3f, 0.4f);
        b.Add(T.STAR, -1.2f, 3.0f);
        b.Add(T.STAR, 0, -1.0f);
        b.Add(T.STAR, 2.6f, -2.2f);
        Done(b, MapTools.STAGE, 2, 1);

        // Stage 2, round 2: in from the tunnel; a laser switched off by a button, a portal, frame goals.
        b = new Board(tools, MapTools.MAP_720);
        b.Add(T.BALL, -1.5f, 4.6f);
        b.Add(T.BALL, 1.5f, 4.6f);
        b.Add(T.GOLE_FRAME, -1.2f, -4.2f);
        b.Add(T.GOLE_FRAME, 1.2f, -4.2f);
        b.Portal(-2.8f, 1.6f, 2.8f, -2.2f);
        b.Add(T.LASER_PLATFORM, -3.3f, -0.8f);
        b.Add(T.LASER_PLATFORM, 3.3f, -0.8f);
        // The quarter turn lays the stretched z axis along x, so the length of 6.1 fits between
        // the platforms at -3.3 and 3.3, which are 6.6 apart. It is kept in a variable for the
        // button on the next line.
        var laser = b.Add(T.LASER, 0, -0.8f, 90, 1, 6.1f);
        b.Button(1, 2.8f, 3.4f, [laser]);
        b.Door(T.STRAIGHT_DOOR, 0, 2.4f, 60);
        b.Door(T.DEFORMATION_DOOR1, -1.8f, -2.8f, -45);
        b.Mover(T.MOVING_THORN, -2.6f, 3.3f, 0.006f, -0.6f, 3.3f);
        b.Add(T.WALL_QUAD, -3.1f, -4.5f);
        b.Add(T.WALL_REVCIRCLE, 3.1f, -4.5f, 270);
        b.Add(T.STAR, 0, 0.8f);
        b.Add(T.STAR, 2.8f, -3.4f);
        Done(b, MapTools.STAGE, 2, 2);

        // Stage 3: three balls, three goals; a punch toy, a rotating roof, a rolling spiked ball,
        // a capped hole and buttons that set things going.
        b = new Board(tools, MapTools.MAP_900);
        b.Add(T.BALL, -2, 5.5f);
        b.Add(T.BALL, 0, 5.5f);
        b.Add(T.BALL, 2, 5.5f);
        b.Add(T.GOLE_HOLE, -3, -5.6f);
        b.Add(T.GOLE_HOLE, 0, -5.6f);
        b.Add(T.GOLE_HOLE, 3, -5.6f);
        b.Add(T.HOLE, -1.5f, -3.6f);
        b.Add(T.HOLE, 1.5f, -3.6f);
        var cap = b.Add(T.HOLE_CAP, 0, -3.6f);
        var capBlock = cap.GetComponent<Block>()!;
        // Starts at rest and is the target of button 3 below. Set by hand, as Add knows nothing of
        // a block's own settings.
        capBlock.isFirstStop = true;
        capBlock.moveSpeed = 0.5f;
        b.Add(T.CAP_HOLE, -3.9f, 5.7f);
        var punch = b.Add(T.PUNCH_TOY, 3.5f, 1.6f).GetComponent<Block>()!;
        punch.fSpeedPunch = 3;
        punch.fDelayPunch = 0.6f;
        var roof = b.Add(T.ROT_ROOF, -2.4f, 1.0f);
        var roofBlock = roof.GetComponent<Block>()!;
        roofBlock.isFirstStop = true;
        roofBlock.rotationSpeed = 90;
        roofBlock.rotationDelay = 1;
        // Speed 0 and an arrival equal to the start: the mover fields ask for no travel.
        b.Mover(T.STEEL_BALL, 1.4f, -1.2f, 0, 1.4f, -1.2f);
        // Both doors start stopped and are kept as objects, because button 4 targets the two
        // together.
        var door2 = b.Door(T.DEFORMATION_DOOR2, 2.4f, 3.4f, 70, stopped: true).GameObject;
        var door3 = b.Door(T.DEFORMATION_DOOR3, -2.4f, -2.0f, -70, stopped: true).GameObject;
        // Made before button 2, whose connects list refers to it; the order of creation follows
        // the references, not the numbers.
        var button3 = b.Button(3, 3.9f, -3.0f, [cap]);
        b.Button(2, -3.9f, 3.6f, [roof], [button3.GameObject]);
        b.Button(4, 0, 1.2f, [door2, door3]);
        b.Add(T.WALL_LPIN3, -3.0f, -0.4f);
        b.Add(T.WALL_RPIN3, 3.0f, -0.4f);
        b.Add(T.WALL_BOX, -0.9f, 3.4f, 0, 1.8f, 0.3f);
        b.Add(T.WALL_TRIANGLE, 0, -2.0f, 180, 0.8f, 0.8f);
        b.Add(T.STAR, -3.9f, -4.6f);
        b.Add(T.STAR, 3.9f, -4.6f);
        b.Add(T.STAR, 0, 4.2f);
        Done(b, MapTools.STAGE, 3, 1);

        // Mini board 1: four balls to four frame goals around bumpers, against the clock.
        b = new Board(tools, MapTools.MAP_540);
        // Places balls at x -1.8, -0.6, 0.6 and 1.8. The goals use the same formula, so each lies
        // straight across from a ball.
        for (int i = 0; i < 4; i++) b.Add(T.BALL, -1.8f + i * 1.2f, 3.0f);
        for (int i = 0; i < 4; i++) b.Add(T.GOLE_FRAME, -1.8f + i * 1.2f, -3.0f);
        b.Add(T.CIRCLE_BUMP, -1.2f, 0.6f);
        b.Add(T.CIRCLE_BUMP, 1.2f, 0.6f);
        b.Add(T.CIRCLE_BUMP, 0, -0.9f);
        b.Add(T.WALL_BOX, -2.4f, -1.8f, 0, 0.6f, 0.6f);
        b.Add(T.WALL_BOX, 2.4f, -1.8f, 0, 0.6f, 0.6f);
        b.Add(T.STAR, 0, 1.9f);
        Done(b, MapTools.MINIGAME, 1, 1);

        // Challenge start map 1: one ball down to the tunnel past two traps.
        b = new Board(tools, MapTools.MAP_540);
        b.Add(T.BALL, 0, 3.0f);
        b.Add(T.ROUND_NEXT, 0, -3.3f, 0, 1.6f, 1);
        b.Add(T.HOLE, -1.3f, 0.3f);
        b.Add(T.HOLE, 1.3f, -1.2f);
        b.Add(T.WALL_LPIN, -1.9f, 2.0f);
        b.Add(T.WALL_RPIN, 1.9f, -0.1f);
        // For challenge maps the level argument tells the two sorts apart, 1 for a start map and 2
        // for a round map, and the last argument is the number within the sort.
        Done(b, MapTools.CHALLENGE, 1, 1);

        // Challenge round map 1: the carried ball comes in at the top; a laser gate and a thorn.
        b = new Board(tools, MapTools.MAP_540);
        b.Add(T.BALL, 0, 3.3f);
        b.Add(T.ROUND_NEXT, 0, -3.3f, 0, 1.6f, 1);
        b.Add(T.LASER_PLATFORM, -2.5f, 0.5f);
        b.Add(T.LASER, -0.6f, 0.5f, 90, 1, 3.3f);
        b.Mover(T.MOVING_THORN, 1.8f, -1.3f, 0.005f, -1.8f, -1.3f);
        b.Add(T.STAR, 1.6f, 1.6f);
        Done(b, MapTools.CHALLENGE, 2, 1);

        return written;
    }
}
