global using System.Numerics;
global using Rostera.Engine;
