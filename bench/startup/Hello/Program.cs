// Prints one line and exits, without starting engine or window.
System.Console.WriteLine("Hello");
