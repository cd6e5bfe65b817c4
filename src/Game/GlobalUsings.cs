// Every folder of the game is a namespace of its own; the game's code sees all of them.
global using Game.Combat;
global using Game.Flow;
global using Game.Platform;
global using Game.Player;
global using Game.Progression;
global using Game.Scripting;
global using Game.Shared;
global using Game.Vehicle;
