namespace ChopBelt.Game.screens;

/// <summary>A countdown has begun.</summary>
public delegate void CountdownStart();

/// <summary>The remaining time has fallen to the alert time.</summary>
public delegate void CountdownAlert();

/// <summary>One tick after the alert, with the remaining time in seconds.</summary>
public delegate void CountdownAlertTick(float remainingTime);

/// <summary>A countdown has run out.</summary>
public delegate void CountdownComplete();
