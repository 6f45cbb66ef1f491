namespace Pellgrove.Game.Tests;
