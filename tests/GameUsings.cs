// The tests reach every folder of the game.
global using Game.Combat;
global using Game.Flow;
global using Game.Platform;
global using Game.Player;
global using Game.Progression;
global using Game.Scripting;
global using Game.Shared;
global using Game.Vehicle;
