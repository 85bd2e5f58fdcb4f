global using System.Numerics;
global using Rostera.Engine;
global using Rostera.Game;
