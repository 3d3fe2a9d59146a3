// The desktop host: window, drawing, audio and input around the game's runtime.
Console.WriteLine("Sappers desktop host");
