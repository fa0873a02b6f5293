// every test builds its own host, whose state is its own: tests run side by side
