namespace Mudlark.Engine.Rendering;

/// <summary>Whether a terrain's ground or a mesh casts the sun's shadow; the numbers are those a stored terrain record holds.</summary>
public enum ShadowCasting { Off = 0, On = 1, BothSides = 2, OnlyShadow = 3 }
